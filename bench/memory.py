#!/usr/bin/env python3
"""Peak memory of the game in a window under Xvfb.

Runs the Release build of the program on a scene for a number of frames, a few times in a row, and reads the
process's /proc files while it runs: the peak resident set (VmHWM), and at the moment the resident set was
highest, /proc/PID/smaps summed by what each mapping holds (the native heap, anonymous memory, each library).

    bench/memory.py [--scene LEVEL1] [--frames 600] [--runs 3] [--no-build] [--smaps] [-- more game options]
    bench/memory.py --road [--runs 3]    the player's road instead: from the title through the menu, the level
                                         selection, the showroom and their loading screens into LEVEL1, clicked
                                         with xdotool, then 15 s of LEVEL1 on the autopilot
    bench/memory.py --bare DIR [--frames 600] [--runs 3]
                                         the bare loop in DIR (a copy of ../shared/yardstick) drawing its 200 boxes
                                         in the same window, measured the same way: the yardstick for the game's peak

Environment variables given to this script reach the game, so a runtime switch can be weighed without a rebuild
(DOTNET_GCgen0size=0x400000 bench/memory.py).
"""
import argparse
import os
import re
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
APP = os.path.join(ROOT, "src", "FarmTractor", "bin", "Release", "net10.0", "FarmTractor")
# A copy of the build may be measured while the source changes (--app).


def status(pid):
    """VmHWM and VmRSS of a process in kB, or None once it is gone."""
    try:
        with open(f"/proc/{pid}/status") as f:
            text = f.read()
    except OSError:
        return None
    hwm = re.search(r"^VmHWM:\s+(\d+)", text, re.M)
    rss = re.search(r"^VmRSS:\s+(\d+)", text, re.M)
    return (int(hwm.group(1)), int(rss.group(1))) if hwm and rss else None


def smaps(pid):
    """Resident kB of a process's mappings, summed by what they map."""
    try:
        with open(f"/proc/{pid}/smaps") as f:
            lines = f.readlines()
    except OSError:
        return None
    sums, name = {}, None
    header = re.compile(r"^[0-9a-f]+-[0-9a-f]+ \S+ \S+ \S+ \S+\s*(.*)$")
    for line in lines:
        m = header.match(line)
        if m:
            path = m.group(1).strip()
            if path == "":
                name = "[anonymous]"
            elif path.startswith("["):
                name = path
            elif path.startswith("/memfd:") or "doublemapper" in path:
                name = "[jit double mapping]"
            else:
                name = os.path.basename(path).replace(" (deleted)", "")
            continue
        if line.startswith("Rss:") and name is not None:
            sums[name] = sums.get(name, 0) + int(line.split()[1])
    return sums


def find_game(root_pid):
    """The game's process under xvfb-run (the one running the FarmTractor program)."""
    try:
        out = subprocess.run(["ps", "-o", "pid=,args=", "--ppid", str(root_pid)], capture_output=True, text=True).stdout
    except OSError:
        return None
    for line in out.splitlines():
        pid, _, args = line.strip().partition(" ")
        if APP in args.split(" ")[0]:
            return int(pid)
        deeper = find_game(int(pid))
        if deeper:
            return deeper
    return None


# Where the road's buttons are on a 1280x800 window: PLAY, LEVEL 1's signboard, Drive!
ROAD = """
set -u
"{app}" --autopilot --frames 100000 --data-dir "{data}" --log "{log}" {extra} >/dev/null 2>&1 &
app=$!
win=$(timeout 60 xdotool search --sync --name "Farm Tractor" | head -1)
built() {{ for i in $(seq 1 1200); do grep -q "Scene .$1. built" "{log}" 2>/dev/null && return 0; sleep 0.1; done; return 1; }}
# Each page's buttons fly in over its first two seconds.
# Presses until the next scene is built: on a busy machine the buttons take longer to fly in.
press() {{
  n=$(grep -c " built in " "{log}")
  for k in $(seq 1 20); do
    xdotool mousemove --window "$win" "$1" "$2"; sleep 0.5; xdotool click 1
    for i in $(seq 1 30); do [ "$(grep -c " built in " "{log}")" -gt "$n" ] && return 0; sleep 0.1; done
  done
  return 1
}}
built Menu && sleep 2.5 && press 640 440
built LevelSelectionPage && sleep 2.5 && press 280 380
built TruckSelection && sleep 2.5 && press 640 717
built LEVEL1 && sleep 15
kill $app
wait $app
exit 0
"""


def one_run(args, extra, keep):
    data = tempfile.mkdtemp(prefix="farm-memory-")
    log = os.path.join(data, "log.txt")
    if args.bare:
        cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x800x24", APP, "--boxes", "200", "--frames", str(args.frames)]
    elif args.road:
        script = ROAD.format(app=APP, data=data, log=log, extra=" ".join(extra))
        cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x800x24", "bash", "-c", script]
    else:
        cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x800x24", APP, "--scene", args.scene, "--frames", str(args.frames),
               "--data-dir", data, "--log", log]
        if args.autopilot:
            cmd.append("--autopilot")
        if keep:
            cmd += ["--screenshot", keep]
        cmd += extra
    wrapper = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
    pid, peak, top_rss, top_map, started = None, 0, 0, None, time.time()
    shown = 0.0
    while wrapper.poll() is None:
        if pid is None:
            pid = find_game(wrapper.pid)
        if pid is not None:
            s = status(pid)
            if s:
                peak = max(peak, s[0])
                now = time.time() - started
                if args.timeline and now >= shown:
                    shown = now + 0.5
                    threads = len(os.listdir(f"/proc/{pid}/task")) if os.path.isdir(f"/proc/{pid}/task") else 0
                    print(f"  {now:5.1f} s  VmRSS {s[1] / 1024:6.1f} MB  VmHWM {s[0] / 1024:6.1f} MB  {threads} threads", flush=True)
                if s[1] > top_rss:
                    top_rss = s[1]
                    if args.smaps:
                        top_map = smaps(pid) or top_map
        time.sleep(0.05)
    err = wrapper.stderr.read()
    if wrapper.returncode != 0:
        sys.exit(f"the game exited with {wrapper.returncode}: {err.strip()[-2000:]}")
    if args.bare:
        return peak, top_rss, top_map, time.time() - started
    reached = False
    with open(log) as f:
        for line in f:
            if line.startswith("Scene ") and " built in " in line or line.startswith("Window: "):
                print("  " + line.strip())
                reached |= line.startswith('Scene "LEVEL1" built')
    if args.road and not reached:
        sys.exit("the road never reached LEVEL1; see " + log)
    return peak, top_rss, top_map, time.time() - started


def main():
    argv = sys.argv[1:]
    extra = []
    if "--" in argv:
        extra = argv[argv.index("--") + 1:]
        argv = argv[:argv.index("--")]
    p = argparse.ArgumentParser(description="Peak memory of a window run of the game.")
    p.add_argument("--scene", default="LEVEL1")
    p.add_argument("--frames", type=int, default=600)
    p.add_argument("--runs", type=int, default=3)
    p.add_argument("--no-build", action="store_true")
    p.add_argument("--app", help="the program to run (default: the Release build of this checkout; implies --no-build)")
    p.add_argument("--no-autopilot", dest="autopilot", action="store_false")
    p.add_argument("--smaps", action="store_true", help="print where the resident memory sits at its highest")
    p.add_argument("--screenshot", help="save the last run's last frame to this PNG file")
    p.add_argument("--road", action="store_true", help="take the player's road from the title into LEVEL1 (needs xdotool)")
    p.add_argument("--timeline", action="store_true", help="print the resident set and the thread count as the run goes")
    p.add_argument("--bare", metavar="DIR", help="measure the bare loop of this folder (a copy of ../shared/yardstick) instead of the game")
    args = p.parse_args(argv)
    if args.frames < 1 or args.runs < 1:
        sys.exit("--frames and --runs need a whole number of at least 1")
    global APP
    if args.app:
        APP, args.no_build = os.path.abspath(args.app), True
    if args.bare:
        if args.road:
            sys.exit("--bare measures the bare loop and cannot take the road")
        folder = os.path.abspath(args.bare)
        subprocess.run(["dotnet", "build", folder, "-c", "Release", "-v", "q", "-nologo"], check=True, stdout=subprocess.DEVNULL)
        project = next((f for f in os.listdir(folder) if f.endswith(".csproj")), None)
        if project is None:
            sys.exit(f"there is no project in {folder}")
        APP, args.no_build = os.path.join(folder, "bin", "Release", "net10.0", project[:-len(".csproj")]), True
    if not args.no_build:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "FarmTractor"), "-c", "Release", "-v", "q", "-nologo"],
                       check=True, stdout=subprocess.DEVNULL)
    peaks = []
    for r in range(args.runs):
        keep = args.screenshot if r == args.runs - 1 else None
        peak, rss, maps, took = one_run(args, extra, keep)
        peaks.append(peak)
        what = "the road into LEVEL1" if args.road else f"the bare loop, {args.frames} frames" if args.bare else f"{args.scene}, {args.frames} frames"
        print(f"run {r + 1}: {what}, {took:.1f} s: peak (VmHWM) {peak / 1024:.1f} MB, "
              f"highest VmRSS seen {rss / 1024:.1f} MB", flush=True)
        if maps:
            total = sum(maps.values())
            print(f"  smaps at the highest VmRSS seen, {total / 1024:.1f} MB resident:")
            for name, kb in sorted(maps.items(), key=lambda kv: -kv[1]):
                if kb >= 1024:
                    print(f"    {kb / 1024:7.1f} MB  {name}")
    print(f"peak memory of {'the road into LEVEL1' if args.road else 'the bare loop' if args.bare else args.scene}: {min(peaks) / 1024:.1f}-{max(peaks) / 1024:.1f} MB over {args.runs} runs")


if __name__ == "__main__":
    main()
