#!/usr/bin/env python3
"""A long random storm against the real app under its own Xvfb (no window manager): clicks, short
drags, key bursts, wheel notches, resizes from 100x100 to 1400x1100 and F11 toggles, for MINUTES
minutes (default 10). Every time the app dies it is counted, its last stderr lines are kept, and
it is started again. Prints one summary line; exit status 1 when it died at least once.

    bench/soak.py [MINUTES] [SEED]        (build first: dotnet build -c Release)
"""
import json, os, random, subprocess, sys, tempfile, time

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
dll = os.environ.get("APP") or os.path.join(root, "src/Zodiac.Desktop/bin/Release/net10.0/Zodiac.Desktop.dll")
minutes = float(sys.argv[1]) if len(sys.argv) > 1 else 10
seed = int(sys.argv[2]) if len(sys.argv) > 2 else 2027
rng = random.Random(seed)

r, w = os.pipe()
xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-screen", "0", "1600x1200x24", "-nolisten", "tcp"],
                        pass_fds=(w,), stderr=subprocess.DEVNULL)
os.close(w)
display = ":" + os.read(r, 16).decode().strip()
env = dict(os.environ, DISPLAY=display, LANG="en_US.UTF-8", LC_ALL="en_US.UTF-8",
           ZODIAC_URL_OPENER="true", ZODIAC_AD_DELAY_MS="100", ZODIAC_AD_CLOSE_SECONDS="0.5", ZODIAC_AD_VIDEO_SECONDS="1.5")

def xdo(*args):
    return subprocess.run(["xdotool", *args], env=env, capture_output=True, text=True, timeout=20).stdout.strip()

home = tempfile.mkdtemp(prefix="zodiac-soak-")
env["XDG_STATE_HOME"] = home
state = os.path.join(home, "state.json")

def start():
    if os.path.exists(state):
        os.remove(state)
    err = open(os.path.join(home, "stderr.txt"), "w")
    p = subprocess.Popen(["dotnet", dll, "--state-out", state], env=env, stderr=err, stdout=subprocess.DEVNULL)
    deadline = time.time() + 60
    while time.time() < deadline and p.poll() is None:
        if os.path.exists(state):
            break
        time.sleep(0.1)
    win = xdo("search", "--sync", "--pid", str(p.pid)).split("\n")[0] if p.poll() is None else ""
    return p, win

def read():
    try:
        with open(state) as f:
            return json.load(f)
    except (OSError, ValueError):
        return None

deaths, statuses, lines, actions = 0, [], [], 0
app, win = start()
end = time.time() + minutes * 60
while time.time() < end:
    if app.poll() is not None:
        deaths += 1
        statuses.append(app.returncode)
        with open(os.path.join(home, "stderr.txt")) as f:
            lines.append(f.read().strip().splitlines()[-3:])
        app, win = start()
        continue
    s = read() or {}
    ww, wh = (s.get("window") or [540, 960])
    ww, wh = max(ww, 1), max(wh, 1)
    roll = rng.randrange(100)
    try:
        if roll < 35:
            bounds = {k: v for k, v in (s.get("bounds") or {}).items() if k != "exit"}
            if bounds and rng.randrange(3):
                b = rng.choice(list(bounds.values()))
                x, y = b[0] + b[2] // 2, b[1] + b[3] // 2
            else:
                x, y = rng.randrange(ww), rng.randrange(wh)
            xdo("mousemove", "--window", win, str(x), str(y), "click", "1")
        elif roll < 55:
            x, y = rng.randrange(ww), rng.randrange(wh)
            xdo("mousemove", "--window", win, str(x), str(y), "mousedown", "1")
            for i in range(1 + rng.randrange(5)):
                xdo("mousemove", "--window", win, str(x), str(max(0, min(wh - 1, y + rng.randrange(-300, 300)))))
            xdo("mouseup", "1")
        elif roll < 70:
            xdo("key", "--delay", "30", *rng.choice(["Tab", "Tab Return", "Escape", "Up Up", "Down", "Next", "Prior", "space"]).split())
        elif roll < 80:
            xdo("mousemove", "--window", win, str(rng.randrange(ww)), str(rng.randrange(wh)), "click", "--repeat", str(1 + rng.randrange(3)), str(rng.choice([4, 5])))
        elif roll < 93:
            xdo("windowsize", win, str(100 + rng.randrange(1301)), str(100 + rng.randrange(1001)))
        else:
            xdo("key", "F11")
    except subprocess.TimeoutExpired:
        pass
    actions += 1
    time.sleep(rng.uniform(0.01, 0.12))

alive = app.poll() is None
app.terminate()
try:
    app.wait(30)
except subprocess.TimeoutExpired:
    app.kill()
xvfb.terminate()
print(f"soak: {minutes:g} min, seed {seed}, {actions} actions, {deaths} deaths (statuses {statuses}), alive at the end: {alive}")
for l in lines:
    print("  died with:", " | ".join(l))
sys.exit(1 if deaths else 0)
