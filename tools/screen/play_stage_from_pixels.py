#!/usr/bin/env python3
"""Plays one stage of the real game window the way a person does, from the title on: it looks at
pictures of the window and drags the mouse with xdotool, and reads nothing of the game's state to
aim. It taps the title's start hint (found as the white disc in the lower middle of the window),
then strokes across the threats it sees (threat_finder.py), each by the rule its look tells:

- a plain or blue slug: through its middle (level, then turned 25 degrees either way in turn);
- a green slug with an arrow: along the arrow, tail to tip;
- an armoured ball with a counter plate: through its middle, once per stroke (the finger lifts
  between strokes), again and again while it stands;
- a bomb: along its red band through the ball, shifted away from the fuse's wick where it shows;
- a white slug under a purple paint sac: across the body at right angles to the sac, below it;
- a slug behind a shield: level across the bare band above the shield.

A stroke is kept off the fuses and sacs of the other threats in sight (a plain stroke is turned,
any stroke shortened). A tutorial hint (the stage stops, a ring round the object, a card) is read
as a person reads it: it waits until the hand shows, watches the hand's swipe, and swipes the same
way through the object; when the object's own arrow points elsewhere than the hand, the arrow
wins (the hand of the plain bullets' hint always swipes level).

It keeps to a person's limits (docs/levels-and-models.md): a threat is struck only once it has
been in sight for REACTION seconds, a hint's hand is watched at least that long, the pointer never
moves faster than MAX_POINTER_SPEED (pressed or not), and a stroke is a drag of STROKE_STEPS moves
STEP_PAUSE apart. The display's top band is left out of the search.

Pictures go to the output folder: the window whenever the view comes to rest after moving
(stop-N.png), when threats first show after a quiet spell (threats-N.png), the moment of every
stroke at something with a rule of its own (stroke-N-KIND.png, its decision on the console with
the stroke's ends), a hint's card before its hand shows (hint-N-card.png) and the moment its swipe
is copied (hint-N-swipe.png), and end.png. The game's console line "result: stage N cleared"
tells the outcome at the end (only the verdict is read there, never where anything is).

Needs an X display (run it under xvfb-run, as scripts/screen-proof.sh does), xdotool and
ImageMagick's import. Exit code 0 when the stage was cleared.

    python3 tools/screen/play_stage_from_pixels.py --stage 1 --out /tmp/proof
"""
import argparse, math, os, shutil, struct, subprocess, sys, tempfile, time, zlib

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from threat_finder import Picture, bamboo_stalks, goal_passed, blobs, compass, hint_hand, hint_ring, ring_round, threats  # noqa: E402

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "src", "Cleave.Desktop", "bin", "Release", "net10.0", "Cleave")
TOP_BAND = 420 / 1920        # of the window's height: the display's top band (HudLayout.TOP_BAND_HEIGHT)
STROKE = 0.16                # of the window's width: half the length of a stroke
STROKE_STEPS = 8             # pointer moves per stroke
STEP_PAUSE = 0.03            # seconds between two moves of a stroke
QUIET = 2.0                  # seconds without threats after which the next sighting is a new wave
REST = 1.5                   # mean change of a sample (0-255) between two looks below which the view is at rest
REACTION = 0.4               # seconds a threat (or a hint's hand) is in sight before the first move at it (FairPlayerLimits.REACTION_TIME)
MAX_POINTER_SPEED = 4000 / 1080  # of the window's width per second: the fastest a mouse hand moves (FairPlayerLimits.MAX_POINTER_SPEED)
FORGET = 0.5                 # seconds out of sight after which a threat seen again is a new sighting
PLAIN_ANGLES = (0, 25, -25)  # degrees from level of the strokes through a plain threat, in turn
KEEP_OFF_TURNS = (0, 30, -30, 60, -60, 90)
KEEP_OFF_SHORTENING = (1.0, 0.7, 0.45)
ARROW_TOLERANCE = 30         # degrees: how far a swipe may lie from an arrow and still cut
HINT_WATCH = 1.2             # seconds a hint's hand is watched, to see which way it swipes
HINT_RETRY = 1.5             # seconds after a copied swipe before trying again when the hint is still up
HINT_LONGEST = 12.0          # seconds: a hint ends by itself five seconds after its hand shows; one seen longer is a misreading
BAMBOO_HEIGHTS = (0.53, 0.49, 0.57)  # of the window's height: where the strokes across a row of stalks run, in turn
BAMBOO_RETRY = 0.6           # seconds between two strokes across the stalks (a cut lands a moment later)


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


def save_rgb(rgb, w, h, path):
    """The picture a decision was made on, as a PNG, exactly as it was looked at."""
    raw = b"".join(b"\x00" + rgb[y * w * 3:(y + 1) * w * 3] for y in range(h))
    chunk = lambda tag, data: struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 1)) + chunk(b"IEND", b""))


class Hand:
    """The mouse, moved no faster than a person's hand."""

    def __init__(self, wid, width):
        self.wid, self.speed = wid, MAX_POINTER_SPEED * width
        self.at, self.when = None, 0.0

    def _move(self, x, y):
        run("xdotool", "mousemove", "--window", self.wid, str(int(x)), str(int(y)))
        self.at, self.when = (x, y), time.time()

    def _travel(self, x, y):
        if self.at is not None:
            need = math.hypot(x - self.at[0], y - self.at[1]) / self.speed - (time.time() - self.when)
            if need > 0:
                time.sleep(need)
        self._move(x, y)

    def drag(self, points):
        self._travel(*points[0])
        run("xdotool", "mousedown", "1")
        for (x, y) in points[1:]:
            time.sleep(STEP_PAUSE)
            self._travel(x, y)
        time.sleep(STEP_PAUSE)
        run("xdotool", "mouseup", "1")

    def tap(self, x, y):
        self.drag([(x, y), (x, y)])


def start_hint(rgb, w, h):
    """The title's start hint: the biggest white disc in the lower middle of the window, or None."""
    white = lambda r, g, b: r > 245 and g > 245 and b > 245
    found = [b for b in blobs(rgb, w, h, white, int(h * 0.55)) if b[1] < h * 0.8 and w * 0.3 < b[0] < w * 0.7]
    if not found:
        return None
    x, y, n, _ = max(found, key=lambda b: b[2])
    return (x, y) if n >= 8 else None


# ---- strokes ----

def rotate(v, degrees):
    a = math.radians(degrees)
    return v[0] * math.cos(a) - v[1] * math.sin(a), v[0] * math.sin(a) + v[1] * math.cos(a)


def segment_distance(p, a, b):
    ax, ay, bx, by = a[0], a[1], b[0], b[1]
    dx, dy = bx - ax, by - ay
    l2 = dx * dx + dy * dy
    t = max(0.0, min(1.0, ((p[0] - ax) * dx + (p[1] - ay) * dy) / l2)) if l2 > 0 else 0.0
    return math.hypot(p[0] - ax - t * dx, p[1] - ay - t * dy)


def plan(t, w, turn):
    """(centre, unit direction, half length, plain) of the stroke the look of `t` asks for."""
    half = max(STROKE * w, t.size * 0.75)
    if t.kind == "arrow":
        return (t.x, t.y), t.direction, half, False
    if t.kind == "shield":
        return (t.x, t.bare_y), (1.0, 0.0), half, False
    if t.kind == "bomb":
        centre = (t.x, t.y)
        if t.away:
            centre = (t.x + t.away[0] * t.size * 0.1, t.y + t.away[1] * t.size * 0.1)
        return centre, t.along, half, False
    if t.kind == "paint":
        return (t.x + t.away[0] * t.size * 0.08, t.y + t.away[1] * t.size * 0.08), (-t.away[1], t.away[0]), half, False
    return (t.x, t.y), rotate((1.0, 0.0), PLAIN_ANGLES[turn % len(PLAIN_ANGLES)]), half, True


def forbidden_parts(seen, target):
    """Parts not to slash in sight: fuses and sacs (of the target too), and where an unseen wick may stand."""
    parts = []
    for t in seen:
        if t.avoid:
            parts.append(t.avoid)
        elif t is not target and getattr(t, "poles", None):
            for p in t.poles:
                parts.append((p[0], p[1], t.size * 0.25))
    return parts


def keep_off(centre, direction, half, plain, parts, own_half):
    """The stroke's ends, turned (a plain stroke only) and shortened until it keeps off every
    part; the shortest along its own line when nothing is clear."""
    turns = KEEP_OFF_TURNS if plain else (0,)
    for shortening in KEEP_OFF_SHORTENING:
        for turn in turns:
            d = rotate(direction, turn)
            h = max(half * shortening, own_half)
            a = (centre[0] - d[0] * h, centre[1] - d[1] * h)
            b = (centre[0] + d[0] * h, centre[1] + d[1] * h)
            if all(segment_distance((p[0], p[1]), a, b) > p[2] for p in parts):
                return a, b, True
    h = max(half * KEEP_OFF_SHORTENING[-1], own_half)
    return (centre[0] - direction[0] * h, centre[1] - direction[1] * h), (centre[0] + direction[0] * h, centre[1] + direction[1] * h), False


def clip(a, b, w, h, top):
    """The stroke shortened where it would leave the window or enter the top band."""
    def inside(p):
        return 4 <= p[0] <= w - 5 and top + 4 <= p[1] <= h - 5
    mid = ((a[0] + b[0]) / 2, (a[1] + b[1]) / 2)
    out = []
    for end in (a, b):
        p = end
        for _ in range(12):
            if inside(p):
                break
            p = ((p[0] + mid[0]) / 2, (p[1] + mid[1]) / 2)
        out.append(p)
    return out[0], out[1]


def points_of(a, b):
    return [(a[0] + (b[0] - a[0]) * i / STROKE_STEPS, a[1] + (b[1] - a[1]) * i / STROKE_STEPS) for i in range(STROKE_STEPS + 1)]


def angle_between(u, v):
    return math.degrees(math.acos(max(-1.0, min(1.0, u[0] * v[0] + u[1] * v[1]))))


# ---- what is in sight over time ----

class Tracks:
    """Threats followed from look to look, so that each one's time in sight is known."""

    def __init__(self):
        self.tracks = []   # [x, y, first seen, last seen]

    def update(self, seen, now):
        ages = []
        free = list(self.tracks)
        for t in seen:
            best, dist = None, max(30.0, t.size)
            for tr in free:
                d = math.hypot(tr[0] - t.x, tr[1] - t.y)
                if d < dist:
                    best, dist = tr, d
            if best is None:
                best = [t.x, t.y, now, now]
                self.tracks.append(best)
            else:
                free.remove(best)
                best[0], best[1], best[3] = t.x, t.y, now
            ages.append(now - best[2])
        self.tracks = [tr for tr in self.tracks if now - tr[3] <= FORGET]
        return ages


class HintReader:
    """A tutorial hint on the screen: its ring (remembered where it first showed, as the hand may
    hide part of it), the hand's fingertip seen over time, and what was done about it."""

    def __init__(self, ring, now, number):
        self.ring, self.since, self.number = ring, now, number
        self.tips = []
        self.hand_since = None
        self.swiped_at = None
        self.tries = 0
        self.objects = []

    def still_up(self, pic):
        """Whether the ring still shows round the same middle: over a third of its round (the
        hand may cover some), not just its colour somewhere near."""
        return ring_round(pic, self.ring) >= 1 / 3

    def swipe(self, w):
        """The line the hand swipes along: (from, to), or None while it is not clear yet."""
        if len(self.tips) < 3:
            return None
        pts = [p for _, p in self.tips]
        mx = sum(p[0] for p in pts) / len(pts)
        my = sum(p[1] for p in pts) / len(pts)
        sxx = sum((p[0] - mx) ** 2 for p in pts)
        syy = sum((p[1] - my) ** 2 for p in pts)
        sxy = sum((p[0] - mx) * (p[1] - my) for p in pts)
        a = 0.5 * math.atan2(2 * sxy, sxx - syy)
        u = (math.cos(a), math.sin(a))
        ts = [(p[0] - mx) * u[0] + (p[1] - my) * u[1] for p in pts]
        span = max(ts) - min(ts)
        if span < 20:
            return None
        # The hand glides one way and jumps back: the glides are the short steps.
        steps = [b - a for a, b in zip(ts, ts[1:]) if abs(b - a) > 2]
        glides = [s for s in steps if abs(s) < 0.7 * span] or [-s for s in steps]
        if sum(glides) < 0:
            u = (-u[0], -u[1])
        # Through the point of the line nearest the ring's middle (the hand runs through the object, a little aside where it teaches so).
        rx, ry, _ = self.ring
        t0 = (rx - mx) * u[0] + (ry - my) * u[1]
        cx, cy = mx + u[0] * t0, my + u[1] * t0
        half = max(span / 2, STROKE * w)
        return (cx - u[0] * half, cy - u[1] * half), (cx + u[0] * half, cy + u[1] * half), u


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
    say = lambda text: print(text, flush=True)
    # A fresh save on the stage to prove: the title comes up on it, as it does for a player who got there.
    game = subprocess.Popen([GAME, "--stage", str(args.stage), "--data-dir", data], stdout=log, stderr=subprocess.STDOUT, cwd=ROOT)
    verdict = None
    try:
        wid = window_of(game.pid)
        hand = None
        end = time.time() + args.timeout
        started = False
        wave = stops = strokes = hints = 0
        last_seen = 0.0
        last_view = None
        moving = 0
        tracks = Tracks()
        hint = None
        bamboo, bamboo_at = 0, 0.0
        last_threats = []
        while time.time() < end and game.poll() is None:
            text = open(log_path).read()
            if "result: stage %d " % (args.stage + 1) in text:
                verdict = "cleared" if "result: stage %d cleared" % (args.stage + 1) in text else "lost"
                break
            rgb, w, h = look(wid)
            now = time.time()
            if rgb is None:
                time.sleep(0.2)
                continue
            hand = hand or Hand(wid, w)
            top = int(h * TOP_BAND)
            if not started:
                hint_at = start_hint(rgb, w, h)
                if hint_at is not None:
                    time.sleep(0.6)  # a person looks before tapping
                    hand.tap(*hint_at)
                    save(wid, os.path.join(args.out, "title-tapped.png"))
                    started = True
                    say("tapped the title's start at (%d, %d)" % hint_at)
                    time.sleep(2.0)  # the title leaves: nothing on it is a threat
                else:
                    time.sleep(0.5)
                continue
            view = view_sample(rgb, w, h)
            if last_view is not None and len(view) == len(last_view):
                change = sum(abs(a - b) for a, b in zip(view, last_view)) / len(view)
                if change > REST:
                    moving += 1
                elif moving >= 2:
                    moving = 0
                    stops += 1
                    save_rgb(rgb, w, h, os.path.join(args.out, "stop-%d.png" % stops))
                    say("the view came to rest (%d)" % stops)
                else:
                    moving = 0
            last_view = view
            pic = Picture(rgb, w, h, top)

            # A hint stops the stage: read it, wait for its hand, copy the hand's swipe.
            if hint is None:
                ring = hint_ring(pic)
                if ring is not None:
                    hints += 1
                    hint = HintReader(ring, now, hints)
                    # What it stops on, as seen now and in the last look before (the dimming and the ring may hide a mark).
                    hint.objects = [t for t in threats(rgb, w, h, top, pic=pic) + last_threats if math.hypot(t.x - ring[0], t.y - ring[1]) < ring[2]]
                    save_rgb(rgb, w, h, os.path.join(args.out, "hint-%d-card.png" % hints))
                    say("hint %d: the stage stops, a ring round (%d, %d) on %s; waiting for its hand"
                        % (hints, ring[0], ring[1], ", ".join(t.describe() for t in hint.objects) or "something unread"))
            if hint is not None:
                tip = hint_hand(pic, hint.ring)
                # The ring shows all through a hint, the hand over part of it; white things near it may look like a hand.
                if not hint.still_up(pic) or now - hint.since > HINT_LONGEST:
                    say("hint %d: gone after %.1f s" % (hint.number, now - hint.since))
                    hint = None
                    continue
                if tip is not None:
                    if hint.hand_since is None:
                        hint.hand_since = now
                        say("hint %d: the hand shows" % hint.number)
                    hint.tips.append((now, tip))
                ready = hint.hand_since is not None and now - hint.hand_since >= max(REACTION, HINT_WATCH)
                if ready and (hint.swiped_at is None or now - hint.swiped_at >= HINT_RETRY) and hint.tries < 4:
                    line = hint.swipe(w)
                    if line is not None:
                        a, b, u = line
                        rx, ry, rr = hint.ring
                        inside = [t for t in threats(rgb, w, h, top, pic=pic) if math.hypot(t.x - rx, t.y - ry) < rr]
                        # The hand may hide the object now: what it showed before the hand came counts too.
                        arrow = next((t for t in inside + hint.objects if t.kind == "arrow" and t.direction), None)
                        inside = inside or hint.objects
                        how = "the hand's swipe %s" % compass(u)
                        if arrow and angle_between(u, arrow.direction) > ARROW_TOLERANCE:
                            centre, d, half, _ = plan(arrow, w, 0)
                            a = (centre[0] - d[0] * half, centre[1] - d[1] * half)
                            b = (centre[0] + d[0] * half, centre[1] + d[1] * half)
                            how = "the arrow %s, not the hand's swipe %s" % (compass(arrow.direction), compass(u))
                        elif hint.tries >= 2 and inside:
                            # Copying the hand did not do it: the object's own look decides.
                            t = max(inside, key=lambda t: t.size)
                            centre, d, half, _ = plan(t, w, hint.tries)
                            if d:
                                a = (centre[0] - d[0] * half, centre[1] - d[1] * half)
                                b = (centre[0] + d[0] * half, centre[1] + d[1] * half)
                                how = "the look of the %s" % t.describe()
                        a, b = clip(a, b, w, h, top)
                        hint.tries += 1
                        save_rgb(rgb, w, h, os.path.join(args.out, "hint-%d-swipe%s.png" % (hint.number, "" if hint.tries == 1 else "-%d" % hint.tries)))
                        say("hint %d: swipe %d following %s: (%d, %d) -> (%d, %d)" % (hint.number, hint.tries, how, a[0], a[1], b[0], b[1]))
                        hand.drag(points_of(a, b))
                        strokes += 1
                        hint.swiped_at = time.time()
                        continue
                time.sleep(0.1)
                continue

            # Beyond the goal (the display gone), at rest before a row of stalks: a stroke across them all.
            if moving == 0 and wave > 0 and goal_passed(pic):
                if now - bamboo_at >= BAMBOO_RETRY:
                    y = h * BAMBOO_HEIGHTS[bamboo % len(BAMBOO_HEIGHTS)]
                    bamboo += 1
                    if bamboo == 1:
                        save_rgb(rgb, w, h, os.path.join(args.out, "bamboo.png"))
                        say("the goal is passed (the display has gone), %d stalks in sight: strokes across them all" % len(bamboo_stalks(pic)))
                    hand.drag(points_of((6, y), (w - 6, y)))
                    bamboo_at = time.time()
                else:
                    time.sleep(0.05)
                continue
            seen = threats(rgb, w, h, top, pic=pic)
            last_threats = seen
            ages = tracks.update(seen, now)
            if seen:
                if now - last_seen > QUIET:
                    wave += 1
                    save_rgb(rgb, w, h, os.path.join(args.out, "threats-%d.png" % wave))
                    say("threats in sight again (%d): %s" % (wave, ", ".join(t.describe() for t in seen)))
                last_seen = now
            ready = [t for t, age in zip(seen, ages) if age >= REACTION and (t.kind != "arrow" or t.direction)]
            if not ready:
                time.sleep(0.05)
                continue
            # The biggest (the nearest) first; seen is sorted so.
            target = ready[0]
            centre, direction, half, plain = plan(target, w, strokes)
            parts = forbidden_parts(seen, target)
            a, b, clear = keep_off(centre, direction, half, plain, parts, target.size * 0.6)
            a, b = clip(a, b, w, h, top)
            strokes += 1
            if target.kind not in ("bullet", "group"):
                save_rgb(rgb, w, h, os.path.join(args.out, "stroke-%d-%s.png" % (strokes, target.kind)))
                say("stroke %d at the %s: (%d, %d) -> (%d, %d)%s" % (strokes, target.describe(), a[0], a[1], b[0], b[1], "" if clear else ", nothing clear of the parts near it"))
            hand.drag(points_of(a, b))
        save(wid, os.path.join(args.out, "end.png"))
        say("strokes: %d, sightings: %d, stops: %d, hints: %d, strokes across bamboo: %d" % (strokes, wave, stops, hints, bamboo))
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
