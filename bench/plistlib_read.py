#!/usr/bin/env python3
"""Times Python's plistlib reading a property-list file, for comparison with the game's own reader.

    python3 bench/plistlib_read.py FILE [RUNS]     warm: a second of reads first, then RUNS timed reads
    python3 bench/plistlib_read.py --first FILE    the first read of this process, alone

Prints one line: the median and the mean in milliseconds (warm), or the one time (first).
"""
import plistlib
import statistics
import sys
import time


def read(path):
    with open(path, "rb") as f:
        plistlib.load(f)


def main():
    if sys.argv[1] == "--first":
        start = time.perf_counter()
        read(sys.argv[2])
        print("%.3f" % ((time.perf_counter() - start) * 1000.0))
        return
    path = sys.argv[1]
    runs = int(sys.argv[2]) if len(sys.argv) > 2 else 200
    until = time.perf_counter() + 1.0  # warm up for a second, as the game's benchmark does
    while time.perf_counter() < until:
        read(path)
    times = []
    for _ in range(runs):
        start = time.perf_counter()
        read(path)
        times.append((time.perf_counter() - start) * 1000.0)
    print("median %.3f ms, mean %.3f ms over %d reads" % (statistics.median(times), statistics.mean(times), runs))


if __name__ == "__main__":
    main()
