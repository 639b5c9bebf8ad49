#!/usr/bin/env python3
"""Plays one stage of the real game window the way a person does, from the title on: it looks at
pictures of the window and drags the mouse with xdotool, and reads nothing of the game's state to
aim. It taps the title's start hint (found as the white disc in the lower middle of the window),
then, whenever threats show (threat_finder.py), drags a stroke across the biggest one; the
display's top band is left out of the search, as a person does not look for threats behind it.

Whenever the view comes to rest after moving (the player stops at a wave's hold point, or the
stage falls into slow motion) it saves the window's picture as stop-N.png, and when threats first
show after a quiet spell as threats-N.png, in the output folder, for a person to check that the
path ahead is clear and the top band unobstructed. The game's console line "result: stage N
cleared" tells the outcome at the end (only the verdict is read there, never where anything is).

Needs an X display (run it under xvfb-run, as scripts/screen-proof.sh does), xdotool and
ImageMagick's import. Exit code 0 when the stage was cleared.

    python3 tools/screen/play_stage_from_pixels.py --stage 1 --out /tmp/proof
"""
import argparse, os, shutil, subprocess, sys, tempfile, time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from threat_finder import threats, blobs  # noqa: E402

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "src", "Cleave.Desktop", "bin", "Release", "net10.0", "Cleave")
TOP_BAND = 420 / 1920        # of the window's height: the display's top band (HudLayout.TOP_BAND_HEIGHT)
STROKE = 0.16                # of the window's width: half the length of a stroke
STROKE_STEPS = 8             # pointer moves per stroke
STEP_PAUSE = 0.03            # seconds between two moves of a stroke
QUIET = 2.0                  # seconds without threats after which the next sighting is a new wave
REST = 1.5                   # mean change of a sample (0-255) between two looks below which the view is at rest


def run(*args, **kw):
    return subprocess.run(list(args), capture_output=True, text=kw.pop("text", True), **kw)


def window_of(pid, timeout=60):
    end = time.time() + timeout
    while time.time() < end:
        out = run("xdotool", "search", "--onlyvisible", "--pid", str(pid)).stdout.split()
        if out:
            return out[-1]
        time.sleep(0.5)
    raise SystemExit("the game's window never showed")


def look(wid):
    """The window's picture: (rgb bytes, width, height)."""
    geo = run("xdotool", "getwindowgeometry", wid).stdout
    size = [l for l in geo.splitlines() if "Geometry" in l][0].split()[-1]
    w, h = (int(v) for v in size.split("x"))
    rgb = subprocess.run(["import", "-window", wid, "-depth", "8", "rgb:-"], capture_output=True).stdout
    if len(rgb) < w * h * 3:
        return None, w, h
    return rgb, w, h


def view_sample(rgb, w, h):
    """Grey values of a grid over the scenery ahead, between the top band and where threats come
    (and strokes go), to tell the view's motion from its rest."""
    out = []
    for j in range(int(h * 0.25), int(h * 0.42), 8):
        for i in range(0, w, 12):
            k = (j * w + i) * 3
            out.append((rgb[k] + rgb[k + 1] + rgb[k + 2]) // 3)
    return out


def save(wid, path):
    subprocess.run(["import", "-window", wid, path], capture_output=True)


def drag(wid, points):
    (x, y) = points[0]
    run("xdotool", "mousemove", "--window", wid, str(int(x)), str(int(y)))
    run("xdotool", "mousedown", "1")
    for (x, y) in points[1:]:
        time.sleep(STEP_PAUSE)
        run("xdotool", "mousemove", "--window", wid, str(int(x)), str(int(y)))
    time.sleep(STEP_PAUSE)
    run("xdotool", "mouseup", "1")


def tap(wid, x, y):
    drag(wid, [(x, y), (x, y)])


def start_hint(rgb, w, h):
    """The title's start hint: the biggest white disc in the lower middle of the window, or None."""
    white = lambda r, g, b: r > 245 and g > 245 and b > 245
    found = [b for b in blobs(rgb, w, h, white, int(h * 0.55)) if b[1] < h * 0.8 and w * 0.3 < b[0] < w * 0.7]
    if not found:
        return None
    x, y, n, _ = max(found, key=lambda b: b[2])
    return (x, y) if n >= 8 else None


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n\n")[0])
    ap.add_argument("--stage", type=int, default=1, help="stage index to start from the title at (1: the second stage)")
    ap.add_argument("--out", default="screen-proof", help="folder for the pictures and the game's console output")
    ap.add_argument("--timeout", type=float, default=900, help="seconds before giving up")
    args = ap.parse_args()
    if not os.path.exists(GAME):
        raise SystemExit("build the game first: dotnet build -c Release")
    os.makedirs(args.out, exist_ok=True)
    data = tempfile.mkdtemp(prefix="cleave-proof-")
    log_path = os.path.join(args.out, "game.log")
    log = open(log_path, "w")
    # A fresh save on the stage to prove: the title comes up on it, as it does for a player who got there.
    game = subprocess.Popen([GAME, "--stage", str(args.stage), "--data-dir", data], stdout=log, stderr=subprocess.STDOUT, cwd=ROOT)
    verdict = None
    try:
        wid = window_of(game.pid)
        end = time.time() + args.timeout
        started = False
        wave = 0
        stops = 0
        last_seen = 0.0
        last_view = None
        moving = False
        strokes = 0
        while time.time() < end and game.poll() is None:
            text = open(log_path).read()
            if "result: stage %d " % (args.stage + 1) in text:
                verdict = "cleared" if "result: stage %d cleared" % (args.stage + 1) in text else "lost"
                break
            rgb, w, h = look(wid)
            if rgb is None:
                time.sleep(0.2)
                continue
            if not started:
                hint = start_hint(rgb, w, h)
                if hint is not None:
                    time.sleep(0.6)  # a person looks before tapping
                    tap(wid, *hint)
                    save(wid, os.path.join(args.out, "title-tapped.png"))
                    started = True
                    print("tapped the title's start at (%d, %d)" % hint, flush=True)
                    time.sleep(2.0)  # the title leaves: nothing on it is a threat
                else:
                    time.sleep(0.5)
                continue
            view = view_sample(rgb, w, h)
            if last_view is not None and len(view) == len(last_view):
                change = sum(abs(a - b) for a, b in zip(view, last_view)) / len(view)
                if change > REST:
                    moving = True
                elif moving:
                    moving = False
                    stops += 1
                    save(wid, os.path.join(args.out, "stop-%d.png" % stops))
                    print("the view came to rest (%d)" % stops, flush=True)
            last_view = view
            seen = threats(rgb, w, h, top=int(h * TOP_BAND))
            now = time.time()
            if seen:
                if now - last_seen > QUIET:
                    wave += 1
                    save(wid, os.path.join(args.out, "threats-%d.png" % wave))
                    print("threats in sight again (%d): %d" % (wave, len(seen)), flush=True)
                last_seen = now
                x, y, size, kind = seen[0]
                half = STROKE * w
                points = [(x - half + 2 * half * i / STROKE_STEPS, y) for i in range(STROKE_STEPS + 1)]
                drag(wid, points)
                strokes += 1
            else:
                time.sleep(0.1)
        save(wid, os.path.join(args.out, "end.png"))
        print("strokes: %d, sightings: %d, stops: %d" % (strokes, wave, stops), flush=True)
    finally:
        if game.poll() is None:
            game.terminate()
            try:
                game.wait(10)
            except subprocess.TimeoutExpired:
                game.kill()
        log.close()
        shutil.rmtree(data, ignore_errors=True)
    print("stage %d: %s" % (args.stage + 1, verdict or "no result"), flush=True)
    return 0 if verdict == "cleared" else 1


if __name__ == "__main__":
    sys.exit(main())
