#!/usr/bin/env python3
"""Times Python's plistlib reading a property-list file, for comparison with the game's own reader.

    python3 bench/plistlib_read.py FILE [RUNS]

Prints one line: the median and the mean of RUNS reads (default 200), in milliseconds.
"""
import plistlib
import statistics
import sys
import time


def main():
    path = sys.argv[1]
    runs = int(sys.argv[2]) if len(sys.argv) > 2 else 200
    with open(path, "rb") as f:
        data = f.read()
    for _ in range(10):  # warm up
        plistlib.loads(data)
    times = []
    for _ in range(runs):
        start = time.perf_counter()
        with open(path, "rb") as f:
            plistlib.load(f)
        times.append((time.perf_counter() - start) * 1000.0)
    print("median %.3f ms, mean %.3f ms over %d reads" % (statistics.median(times), statistics.mean(times), runs))


if __name__ == "__main__":
    main()
