#!/usr/bin/env python3
"""Prints which namespaces of src/ use which, and the cycles among them.

A namespace uses another when one of its files names it: a using directive, a fully qualified
name, or a name qualified from an enclosing namespace (Mission.Hud inside Marksman.Game).
  tools/namespace_graph.py [--depth N] [--cycles] [--src DIR] [--why FROM TO]
N (default 3) cuts names to their first N parts: 3 gives Marksman.Game.Menus, 4 one more level.
--why FROM TO names the files of FROM that use TO, and the names they use it by.
"""
import os, re, sys
from collections import defaultdict

args = sys.argv[1:]
root = args[args.index("--src") + 1] if "--src" in args else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src")
depth = int(args[args.index("--depth") + 1]) if "--depth" in args else 3
only_cycles = "--cycles" in args
why = tuple(args[args.index("--why") + 1:args.index("--why") + 3]) if "--why" in args else None

def cut(ns):
    return ".".join(ns.split(".")[:depth])

files = {}
for d, _, names in os.walk(root):
    if os.sep + "obj" in d or os.sep + "bin" in d:
        continue
    for n in names:
        if n.endswith(".cs"):
            path = os.path.join(d, n)
            with open(path, encoding="utf-8") as f:
                text = f.read()
            m = re.search(r"^namespace\s+([\w.]+)", text, re.M)
            if m:
                files[path] = (m.group(1), text)

known = {ns for ns, _ in files.values()}
prefixes = set()
for ns in known:
    parts = ns.split(".")
    for i in range(1, len(parts) + 1):
        prefixes.add(".".join(parts[:i]))

def strip(text):
    text = re.sub(r"//[^\n]*", "", text)
    text = re.sub(r"/\*.*?\*/", "", text, flags=re.S)
    return re.sub(r'"(?:[^"\\\n]|\\.)*"', '""', text)

edges = defaultdict(lambda: defaultdict(int))
reasons = defaultdict(set)
for path, (ns, text) in files.items():
    body = strip(text)
    used = set()
    for m in re.finditer(r"\b(Marksman(?:\.\w+)+)", body):
        name = m.group(1)
        while name and name not in prefixes:
            name = name.rsplit(".", 1)[0] if "." in name else ""
        if name:
            used.add(name)
            reasons[(path, name)].add(m.group(1))
    # Names qualified from an enclosing namespace: Menus.X inside Marksman.Game.
    parts = ns.split(".")
    for m in re.finditer(r"(?<![\w.])([A-Z]\w*(?:\.[A-Z]\w*)*)\.[A-Z]\w*", body):
        for i in range(len(parts), 0, -1):
            cand = ".".join(parts[:i]) + "." + m.group(1)
            while cand.count(".") >= i and cand not in known:
                cand = cand.rsplit(".", 1)[0]
            if cand in known and cand.count(".") >= i:
                used.add(cand)
                reasons[(path, cand)].add(m.group(0))
                break
    src = cut(ns)
    for u in used:
        dst = cut(u)
        if dst != src and not src.startswith(dst + ".") and dst in {cut(k) for k in known}:
            edges[src][dst] += 1
            if why and (src, dst) == why:
                print(os.path.relpath(path, root) + ": " + ", ".join(sorted(reasons[(path, u)])))
if why:
    sys.exit(0)

nodes = sorted(set(edges) | {d for v in edges.values() for d in v})

# Cycles: strongly connected components of more than one namespace.
index, low, stack, on, sccs, counter = {}, {}, [], set(), [], [0]
def visit(v):
    index[v] = low[v] = counter[0]; counter[0] += 1
    stack.append(v); on.add(v)
    for w in edges.get(v, {}):
        if w not in index:
            visit(w); low[v] = min(low[v], low[w])
        elif w in on:
            low[v] = min(low[v], index[w])
    if low[v] == index[v]:
        comp = []
        while True:
            w = stack.pop(); on.discard(w); comp.append(w)
            if w == v: break
        if len(comp) > 1: sccs.append(sorted(comp))
sys.setrecursionlimit(10000)
for v in nodes:
    if v not in index: visit(v)

if not only_cycles:
    for v in nodes:
        out = edges.get(v, {})
        if out:
            print(f"{v} -> " + ", ".join(f"{d} ({n})" for d, n in sorted(out.items())))
pairs = sorted({tuple(sorted((a, b))) for a in edges for b in edges[a] if a in edges.get(b, {})})
print(f"\n{len(sccs)} cycle(s)" + (":" if sccs else ""))
for comp in sccs:
    print("  " + " <-> ".join(comp))
for a, b in pairs:
    print(f"  both ways: {a} <-> {b} ({edges[a][b]} / {edges[b][a]} files)")
