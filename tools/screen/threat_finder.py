"""Finds the threats of a stage in a picture of the game's window and reads the rule each one's
look tells, by colour and shape alone; nothing of the game's state is read. Used by
play_stage_from_pixels.py.

What it knows to look for (the colours are the models' own, lit or in shade, and dimmed while a
hint is on the screen):

- a pink slug (a plain bullet; a gold key may ride in front of it), a group's blue slug;
- a green slug with a pale arrow outlined in dark navy in front of it: the arrow's silhouette
  gives its direction (its head is the wide end), and only a swipe along it cuts;
- an armoured ball with a dark navy plate and yellow seven-segment digits: a counter, hit once
  per stroke until it breaks (the digits are read for the log);
- a dark ball with a red band: a bomb; its fuse stands at a pole of the band, so a stroke along
  the band through the ball keeps off it, shifted away from the fuse's orange wick where that
  shows;
- a white slug under a purple paint sac: stroked across the body at right angles to the sac,
  a little away from it;
- a pale cyan rim below a pink slug: a shield over its lower half; the stroke runs across the
  bare band above the rim's flat top;
- a tutorial hint: a large pale yellow ring round the object it teaches, and, a second later, a
  white pointing hand that swipes through it.

A picture is raw RGB bytes (8 bits a channel) of a given width and height, as ImageMagick writes
them with `import -window ID -depth 8 rgb:-`. Positions are window pixels, y down."""

import math

STEP = 3            # pixels between the samples taken in each direction
MIN_SAMPLES = 10    # samples a blob needs to count as a threat (about 90 pixels)
MAX_ASPECT = 3.0    # longer than this for its width: a post, a beam or the damage glow, not a threat

# Sample classes.
PINK, BLUE, GREEN, NAVY, DIGIT, RED, DARK, PURPLE, WHITE, RIM, RING, HOT, BAMBOO = range(1, 14)


def classify(r, g, b):
    """The class of one pixel (0: nothing of interest). Order matters where colours are near."""
    if r < 40 and g < 45 and b < 90 and b - r >= 34:
        return NAVY            # the arrow's outline, the counter's plate (#141a3d)
    if r > 150 and b > 110 and r - b > 45 and b - g > 12:
        return PINK
    if b > 150 and b - g > 90 and r - g > 20:
        return PURPLE          # the paint sac (#9b5cff, its shine #d0a8ff)
    if b > 170 and r < 90 and 80 < g < 200 and b - g > 60 and g - r > 45:
        return BLUE
    if r < 80 and g > 120 and b > 90 and b - r > 60 and g - b > 25:
        return GREEN           # the arrow's slug (#19c37d); grass and bamboo have far less blue
    if r > 170 and g < 70 and 45 < b < 100:
        return RED
    if r > 220 and 150 < g < 215 and b < 45:
        return HOT             # a fuse's wick (#ffb703), a key's gold
    if r > 170 and g > 150 and b < 110 and r - b > 110:
        return DIGIT           # the counter's digits (#ffe14a), also gold and the guns' rings
    if 190 < r < 240 and g > 238 and b > 245:
        return RIM             # the shield's rim (#e0fbff)
    if r > 236 and g > 222 and 118 < b < 156:
        return RING            # a hint's ring round its object (the path and the arrow are bluer or dimmer)
    if r > 232 and g > 232 and b > 232:
        return WHITE           # the paint slug's lit faces, a hint's hand
    if g > 150 and g - r > 60 and g - b > 60:
        return BAMBOO          # stalks, leaves and grass           # the paint slug's lit faces, a hint's hand
    if r < 80 and g < 80 and b < 110 and b >= r:
        return DARK            # the bomb's ball (#2b2d42)
    return 0


class Picture:
    """A picture sampled every STEP pixels into classes, with the raw pixels kept for close looks."""

    def __init__(self, rgb, width, height, top=0):
        self.rgb, self.w, self.h, self.top = rgb, width, height, top
        self.cols, self.rows = width // STEP, height // STEP
        grid = bytearray(self.cols * self.rows)
        cache = {}
        for j in range(top // STEP, self.rows):
            base = j * STEP * width * 3
            row = j * self.cols
            for i in range(self.cols):
                k = base + i * STEP * 3
                key = rgb[k:k + 3]
                c = cache.get(key)
                if c is None:
                    c = cache[key] = classify(key[0], key[1], key[2])
                grid[row + i] = c
        self.grid = grid
        self._blobs = {}

    def pixel(self, x, y):
        k = (y * self.w + x) * 3
        return self.rgb[k], self.rgb[k + 1], self.rgb[k + 2]

    def cls_at(self, x, y):
        """The class of the sample nearest (x, y)."""
        i, j = int(x) // STEP, int(y) // STEP
        if 0 <= i < self.cols and 0 <= j < self.rows:
            return self.grid[j * self.cols + i]
        return 0

    def blobs(self, cls):
        """Connected groups of samples of a class: Blob objects, cached."""
        if cls not in self._blobs:
            self._blobs[cls] = _components(self.grid, self.cols, self.rows, lambda c: c == cls)
        return self._blobs[cls]

    def count(self, classes, x0, y0, x1, y1):
        """Samples of the given classes in a window box: (count, mean x, mean y, min y)."""
        n = sx = sy = 0
        ymin = None
        for j in range(max(0, int(y0) // STEP), min(self.rows, int(y1) // STEP + 1)):
            row = j * self.cols
            for i in range(max(0, int(x0) // STEP), min(self.cols, int(x1) // STEP + 1)):
                if self.grid[row + i] in classes:
                    n += 1
                    sx += i
                    sy += j
                    if ymin is None:
                        ymin = j * STEP
        if n == 0:
            return 0, None, None, None
        return n, sx * STEP / n, sy * STEP / n, ymin


class Blob:
    def __init__(self, cells, cols):
        self.cells = cells
        self.n = len(cells)
        xs = [c % cols for c in cells]
        ys = [c // cols for c in cells]
        self.x = sum(xs) * STEP / self.n
        self.y = sum(ys) * STEP / self.n
        self.x0, self.x1 = min(xs) * STEP, max(xs) * STEP
        self.y0, self.y1 = min(ys) * STEP, max(ys) * STEP
        self.bw, self.bh = self.x1 - self.x0 + STEP, self.y1 - self.y0 + STEP
        self.size = max(self.bw, self.bh)
        self.fill = self.n * STEP * STEP / (self.bw * self.bh)

    def aspect_ok(self):
        return max(self.bw, self.bh) <= MAX_ASPECT * min(self.bw, self.bh)


def _components(grid, cols, rows, test):
    found = []
    seen = bytearray(cols * rows)
    total = cols * rows
    for start in range(total):
        if seen[start] or not test(grid[start]):
            continue
        stack = [start]
        seen[start] = 1
        cells = []
        while stack:
            c = stack.pop()
            cells.append(c)
            i = c % cols
            for e in (c - 1 if i > 0 else -1, c + 1 if i < cols - 1 else -1, c - cols, c + cols):
                if 0 <= e < total and not seen[e] and test(grid[e]):
                    seen[e] = 1
                    stack.append(e)
        found.append(Blob(cells, cols))
    return found


def blobs(rgb, width, height, test, top=0):
    """Connected groups of sampled pixels that pass `test`, below the row `top`: (x, y, samples, (x0, y0, x1, y1))."""
    cols, rows = width // STEP, height // STEP
    grid = bytearray(cols * rows)
    for j in range(top // STEP, rows):
        base = j * STEP * width * 3
        for i in range(cols):
            k = base + i * STEP * 3
            if test(rgb[k], rgb[k + 1], rgb[k + 2]):
                grid[j * cols + i] = 1
    return [(b.x, b.y, b.n, (b.x0, b.y0, b.x1, b.y1)) for b in _components(grid, cols, rows, lambda c: c == 1)]


class Threat:
    """Something to cut, where it shows and what its look tells.

    kind: "bullet", "group", "arrow", "counter", "bomb", "paint", "shield";
    direction: for an arrow, the unit vector it points along (None while it cannot be read);
    bare_y: for a shield, the height of the middle of the bare band above it;
    avoid: (x, y, radius) of its part that must not be slashed (a fuse, a sac), or None;
    away: for a bomb or a paint slug, the unit vector from that part towards the body;
    digits: what a counter's plate shows, when read."""

    def __init__(self, kind, x, y, size, box):
        self.kind, self.x, self.y, self.size, self.box = kind, x, y, size, box
        self.direction = None
        self.bare_y = None
        self.avoid = None
        self.away = None
        self.along = None
        self.digits = None

    def describe(self):
        extra = ""
        if self.kind == "arrow" and self.direction:
            extra = " pointing %s" % compass(self.direction)
        elif self.kind == "counter":
            extra = " showing %s" % (self.digits if self.digits is not None else "?")
        elif self.kind == "shield":
            extra = " bare band at y %d" % self.bare_y
        elif self.kind in ("bomb", "paint") and self.avoid:
            extra = " its %s at (%d, %d)" % ("fuse" if self.kind == "bomb" else "sac", self.avoid[0], self.avoid[1])
        return "%s at (%d, %d) size %d%s" % (self.kind, self.x, self.y, self.size, extra)


def compass(d):
    """A direction on the screen (y down) in words, as a person names it."""
    a = math.degrees(math.atan2(d[0], -d[1])) % 360  # clockwise from up
    names = ["up", "up-right", "right", "down-right", "down", "down-left", "left", "up-left"]
    return "%s (%d deg)" % (names[int((a + 22.5) // 45) % 8], round(a))


# ---- the looks, one by one ----

def _plain(pic):
    out = []
    for cls, kind in ((PINK, "bullet"), (BLUE, "group")):
        for b in pic.blobs(cls):
            # A flat square of the colour is a banner's check, not a round slug.
            # Larger than a slug ever shows: the screen's red glow after a hit.
            if b.n >= MIN_SAMPLES and b.aspect_ok() and b.fill < 0.88 and b.size < pic.w * 0.3 and not _checker(pic, b):
                out.append(Threat(kind, b.x, b.y, b.size, (b.x0, b.y0, b.x1, b.y1)))
    return out


def _checker(pic, b):
    """Whether a pink blob is the goal banner's checks: one flat, unlit pink (#ff3b6b as drawn)
    over most of it, where a slug is shaded face by face."""
    flat = 0
    for c in b.cells:
        r, g, bl = pic.pixel((c % pic.cols) * STEP, (c // pic.cols) * STEP)
        if r >= 250 and 60 <= g <= 72 and 116 <= bl <= 132:
            flat += 1
    return flat >= 0.5 * b.n


def _shield_of(pic, t):
    """A pink slug with a shield's rim below its middle: the bare band above the rim's flat top.
    The flat top is a level run of rim across most of the slug, at the foot of the pink (the
    pink behind the glass shows bluish); a white post or a wind streak behind the slug is not."""
    x0, y0, x1, y1 = t.box
    bw, bh = x1 - x0 + STEP, y1 - y0 + STEP
    i0, i1 = max(0, x0 // STEP), min(pic.cols - 1, x1 // STEP)
    flat = None
    for j in range(max(0, int(y0 + bh * 0.4) // STEP), min(pic.rows, int(y1 + bh * 0.6) // STEP + 1)):
        row = j * pic.cols
        if sum(1 for i in range(i0, i1 + 1) if pic.grid[row + i] == RIM) >= 0.6 * (i1 - i0 + 1):
            flat = j * STEP
            break
    if flat is None:
        return False
    t.kind = "shield"
    t.bare_y = (min(y0, flat) + flat) / 2.0
    return True


def _arrows(pic):
    """Green slugs, their pieces joined, each with the direction of the arrow in front of it."""
    parts = [b for b in pic.blobs(GREEN) if b.n >= 3]
    clusters = []
    for b in sorted(parts, key=lambda b: -b.n):
        for c in clusters:
            gap = max(c[0] - b.x1, b.x0 - c[2], c[1] - b.y1, b.y0 - c[3])
            if gap <= max(c[2] - c[0], c[3] - c[1], b.bw, b.bh) * 1.2:
                c[0], c[1], c[2], c[3] = min(c[0], b.x0), min(c[1], b.y0), max(c[2], b.x1), max(c[3], b.y1)
                c[4] += b.n
                break
        else:
            clusters.append([b.x0, b.y0, b.x1, b.y1, b.n])
    out = []
    for x0, y0, x1, y1, n in clusters:
        if n < MIN_SAMPLES:
            continue
        size = max(x1 - x0, y1 - y0) + STEP
        t = Threat("arrow", (x0 + x1 + STEP) / 2.0, (y0 + y1 + STEP) / 2.0, size, (x0, y0, x1, y1))
        read = arrow_direction(pic, t.x, t.y, size)
        if read:
            t.direction, (t.x, t.y) = read
        out.append(t)
    return out


def arrow_direction(pic, cx, cy, size):
    """The direction of the arrow in front of a slug at (cx, cy): its silhouette (the dark outline
    and all it encloses) taken at full resolution round the slug; the long axis is the arrow's,
    the wider end its head. Returns (unit vector, silhouette middle) or None while it cannot be
    told (too small, or no clear head)."""
    half = int(size * 0.85) + 4
    x0, y0 = max(0, int(cx) - half), max(pic.top, int(cy) - half)
    x1, y1 = min(pic.w - 1, int(cx) + half), min(pic.h - 1, int(cy) + half)
    step = 1 if size < 90 else 2
    cols, rows = (x1 - x0) // step + 1, (y1 - y0) // step + 1
    if cols < 8 or rows < 8:
        return None
    navy = bytearray(cols * rows)
    for j in range(rows):
        y = y0 + j * step
        for i in range(cols):
            r, g, b = pic.pixel(x0 + i * step, y)
            if r < 40 and g < 45 and b < 90 and b - r >= 34:
                navy[j * cols + i] = 1
    # Everything not navy that the window's border reaches is outside the arrow.
    outside = bytearray(cols * rows)
    stack = [j * cols + i for j in range(rows) for i in (0, cols - 1)] + [j * cols + i for i in range(cols) for j in (0, rows - 1)]
    stack = [c for c in stack if not navy[c]]
    for c in stack:
        outside[c] = 1
    while stack:
        c = stack.pop()
        i = c % cols
        for e in (c - 1 if i > 0 else -1, c + 1 if i < cols - 1 else -1, c - cols, c + cols):
            if 0 <= e < cols * rows and not outside[e] and not navy[e]:
                outside[e] = 1
                stack.append(e)
    # The silhouette: the piece of what is left nearest the slug's middle.
    centre = (int((cy - y0) / step)) * cols + int((cx - x0) / step)
    # The arrow's fill: pale yellow (#fff3a0, dimmed under a hint), not a counter's digits.
    for c in range(cols * rows):
        if not outside[c] and not navy[c]:
            r, g, b = pic.pixel(x0 + (c % cols) * step, y0 + (c // cols) * step)
            if not (r > 150 and g > 140 and 100 < b < 200 and 50 < r - b < 125):
                outside[c] = 1
        elif navy[c]:
            outside[c] = 1
    inside = [c for c in range(cols * rows) if not outside[c]]
    if not inside:
        return None
    start = min(inside, key=lambda c: (c % cols - centre % cols) ** 2 + (c // cols - centre // cols) ** 2)
    seen = bytearray(cols * rows)
    seen[start] = 1
    stack, cells = [start], []
    while stack:
        c = stack.pop()
        cells.append(c)
        i = c % cols
        for e in (c - 1 if i > 0 else -1, c + 1 if i < cols - 1 else -1, c - cols, c + cols):
            if 0 <= e < cols * rows and not seen[e] and not outside[e]:
                seen[e] = 1
                stack.append(e)
    if len(cells) < 30 or len(cells) > 0.6 * cols * rows:
        return None
    if any(c % cols in (0, cols - 1) or c // cols in (0, rows - 1) for c in cells):
        return None  # it runs out of the window: not an enclosed arrow
    pts = [(x0 + (c % cols) * step, y0 + (c // cols) * step) for c in cells]
    axis = principal_axis(pts)
    if axis is None:
        return None
    (mx, my), (ux, uy), ratio = axis
    if ratio < 1.15:
        return None
    ts = [((x - mx) * ux + (y - my) * uy, -(x - mx) * uy + (y - my) * ux) for x, y in pts]
    lo, hi = min(t for t, _ in ts), max(t for t, _ in ts)
    mid, length = (lo + hi) / 2, hi - lo
    ahead = max((abs(s) for t, s in ts if t > mid + 0.2 * length), default=0)
    behind = max((abs(s) for t, s in ts if t < mid - 0.2 * length), default=0)
    if max(ahead, behind) < 1.3 * max(1e-6, min(ahead, behind)):
        return None
    if behind > ahead:
        ux, uy = -ux, -uy
    cx2 = sum(x for x, _ in pts) / len(pts)
    cy2 = sum(y for _, y in pts) / len(pts)
    return (ux, uy), (cx2, cy2)


def principal_axis(pts):
    """The points' middle, the unit vector of their long axis and how much longer than wide they spread."""
    n = len(pts)
    if n < 3:
        return None
    mx = sum(x for x, _ in pts) / n
    my = sum(y for _, y in pts) / n
    sxx = sum((x - mx) ** 2 for x, _ in pts) / n
    syy = sum((y - my) ** 2 for _, y in pts) / n
    sxy = sum((x - mx) * (y - my) for x, y in pts) / n
    tr, det = sxx + syy, sxx * syy - sxy * sxy
    disc = math.sqrt(max(0.0, tr * tr / 4 - det))
    l1, l2 = tr / 2 + disc, tr / 2 - disc
    if abs(sxy) > 1e-9:
        ux, uy = l1 - syy, sxy
    elif sxx >= syy:
        ux, uy = 1.0, 0.0
    else:
        ux, uy = 0.0, 1.0
    norm = math.hypot(ux, uy)
    return (mx, my), (ux / norm, uy / norm), math.sqrt(l1 / max(l2, 1e-6))


# The seven segments as (x, y) fractions of a digit's box: top, upper right, lower right, bottom, lower left, upper left, middle.
SEGMENTS = [(0.5, 0.04), (0.92, 0.27), (0.92, 0.73), (0.5, 0.96), (0.08, 0.73), (0.08, 0.27), (0.5, 0.5)]
DIGITS = {"1111110": 0, "0110000": 1, "1101101": 2, "1111001": 3, "0110011": 4, "1011011": 5, "1011111": 6,
          "1110000": 7, "1111111": 8, "1111011": 9}


def _counters(pic):
    """Dark navy plates with yellow digits inside: the counters (an arrow's outline, which may
    touch a plate, holds pale fill, not digits). The counter's middle is its digit's."""
    out = []
    for b in pic.blobs(NAVY):
        if b.n < MIN_SAMPLES // 2 or b.bw < 9 or b.bh < 9:
            continue
        cells = set(b.cells)
        # Digit samples with plate on both sides in their row: inside the plate.
        lit = []
        for j in range(b.y0 // STEP, b.y1 // STEP + 1):
            row = j * pic.cols
            for i in range(b.x0 // STEP, b.x1 // STEP + 1):
                if pic.grid[row + i] in (DIGIT, HOT):
                    left = any(row + k in cells for k in range(max(0, i - 6), i))
                    right = any(row + k in cells for k in range(i + 1, min(pic.cols, i + 7)))
                    if left and right:
                        lit.append((i * STEP, j * STEP))
        if len(lit) < 2:
            continue
        cx = sum(x for x, _ in lit) / len(lit)
        cy = sum(y for _, y in lit) / len(lit)
        # The plate's width along the digit's row.
        j = int(cy) // STEP
        row = j * pic.cols
        i0 = i1 = int(cx) // STEP
        while i0 > 0 and pic.grid[row + i0 - 1] in (NAVY, DIGIT, HOT):
            i0 -= 1
        while i1 < pic.cols - 1 and pic.grid[row + i1 + 1] in (NAVY, DIGIT, HOT):
            i1 += 1
        width = (i1 - i0 + 1) * STEP
        if width < 12 or width > pic.w * 0.45:
            continue
        t = Threat("counter", cx, cy, width * 1.3, (i0 * STEP, int(cy - width / 2), i1 * STEP, int(cy + width / 2)))
        t.digits = read_digit(pic, t.box)
        out.append(t)
    return out


def read_digit(pic, box):
    """The digit on a counter's plate (its box), from the yellow pixels inside it, or None."""
    bw, bh = box[2] - box[0], box[3] - box[1]
    x0, y0 = max(0, int(box[0] + bw * 0.12)), max(0, int(box[1] + bh * 0.12))
    x1, y1 = min(pic.w - 1, int(box[2] - bw * 0.12)), min(pic.h - 1, int(box[3] - bh * 0.12))
    ys, xs = [], []
    lit = set()
    for y in range(y0, y1 + 1):
        for x in range(x0, x1 + 1):
            r, g, b = pic.pixel(x, y)
            if r > 150 and g > 130 and b < 110 and r - b > 90:
                lit.add((x, y))
                xs.append(x)
                ys.append(y)
    if len(lit) < 6:
        return None
    # The digit is one piece (every digit's segments join); yellow beyond the plate's edge is not it.
    piece, stack = set(), [max(lit, key=lambda p: -abs(p[0] - (x0 + x1) / 2) - abs(p[1] - (y0 + y1) / 2))]
    piece.add(stack[0])
    while stack:
        x, y = stack.pop()
        for e in ((x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1), (x + 1, y + 1), (x - 1, y - 1), (x + 1, y - 1), (x - 1, y + 1)):
            if e in lit and e not in piece:
                piece.add(e)
                stack.append(e)
    lit = piece
    xs, ys = [x for x, _ in lit], [y for _, y in lit]
    dx0, dx1, dy0, dy1 = min(xs), max(xs), min(ys), max(ys)
    w, h = dx1 - dx0 + 1, dy1 - dy0 + 1
    if w < 0.35 * h:
        return 1
    code = ""
    for fx, fy in SEGMENTS:
        sx, sy = dx0 + fx * (w - 1), dy0 + fy * (h - 1)
        hit = any((int(sx) + ex, int(sy) + ey) in lit for ex in (-1, 0, 1) for ey in (-1, 0, 1))
        code += "1" if hit else "0"
    return DIGITS.get(code)


def _bombs(pic):
    """A dark ball with a red band across it (the band may split the ball's dark in two); the
    band's long axis is the stroke's, the wick's side is kept off."""
    out = []
    bodies = [b for b in pic.blobs(DARK) if b.n >= 3]
    for band in pic.blobs(RED):
        if band.n < 3:
            continue
        x0, y0, x1, y1 = band.x0, band.y0, band.x1, band.y1
        dark = 0
        for body in bodies:
            if body.x0 <= band.x1 + STEP * 2 and band.x0 <= body.x1 + STEP * 2 and body.y0 <= band.y1 + STEP * 2 and band.y0 <= body.y1 + STEP * 2:
                x0, y0, x1, y1 = min(x0, body.x0), min(y0, body.y0), max(x1, body.x1), max(y1, body.y1)
                dark += body.n
        w, h = x1 - x0 + STEP, y1 - y0 + STEP
        if dark < max(MIN_SAMPLES // 2, band.n * 0.8) or max(w, h) > 1.6 * min(w, h) or max(w, h) > pic.w * 0.3:
            continue
        # The band crosses the whole ball: a gate's red beside a gun's mouth does not.
        if max(band.bw, band.bh) < 0.6 * max(w, h):
            continue
        t = Threat("bomb", x0 + w / 2.0, y0 + h / 2.0, max(w, h), (x0, y0, x1, y1))
        radius = max(w, h) / 2.0
        pts = [((c % pic.cols) * STEP, (c // pic.cols) * STEP) for c in band.cells]
        axis = principal_axis(pts) if band.n >= 5 else None
        t.along = axis[1] if axis and axis[2] > 1.4 else (1.0, 0.0)
        # The wick: orange beside the ball, on one side of the band.
        n, hx, hy, _ = pic.count((HOT,), t.x - radius * 1.9, t.y - radius * 1.9, t.x + radius * 1.9, t.y + radius * 1.9)
        if n >= 1:
            vx, vy = hx - t.x, hy - t.y
            d = math.hypot(vx, vy)
            # A wick stands at a pole of the band: orange elsewhere is a gun's ring or a key.
            across = abs(vx * t.along[0] + vy * t.along[1]) / max(d, 1e-6)
            if d > radius * 0.6 and across < 0.5:
                t.avoid = (hx, hy, radius * 0.45)
                t.away = (-vx / d, -vy / d)
        if t.avoid is None:
            # An unseen wick stands at one pole of the band, either side.
            nx, ny = -t.along[1], t.along[0]
            t.poles = [(t.x + nx * radius * 1.25, t.y + ny * radius * 1.25), (t.x - nx * radius * 1.25, t.y - ny * radius * 1.25)]
        out.append(t)
    return out


def _paint(pic):
    """A purple sac with the white slug under it."""
    out = []
    for sac in pic.blobs(PURPLE):
        # A sac is small and round; the bonus map's purple sky is neither.
        if sac.n < 4 or sac.fill < 0.3 or sac.size > pic.w * 0.15:
            continue
        n, bx, by, _ = pic.count((WHITE,), sac.x0 - sac.bw * 0.5, sac.y + sac.bh * 0.3, sac.x1 + sac.bw * 0.5, sac.y1 + sac.bh * 2.2)
        if n < max(4, sac.n // 2):
            continue
        size = max(sac.bw * 1.6, (by - sac.y) * 2.5)
        t = Threat("paint", bx, by, size, (sac.x0, sac.y0, sac.x1, int(by + size / 2)))
        vx, vy = bx - sac.x, by - sac.y
        d = math.hypot(vx, vy) or 1.0
        t.away = (vx / d, vy / d)
        t.avoid = (sac.x, sac.y, max(sac.bw, sac.bh) * 0.6 + 4)
        out.append(t)
    return out


def threats(rgb, width, height, top=0, pic=None):
    """The threats seen, biggest first. `top` leaves out the display's band."""
    pic = pic or Picture(rgb, width, height, top)
    out = []
    for t in _plain(pic):
        if t.kind == "bullet":
            _shield_of(pic, t)
        out.append(t)
    out += _arrows(pic) + _counters(pic) + _bombs(pic) + _paint(pic)
    out.sort(key=lambda t: -t.size)
    return out


# ---- the bamboo beyond the goal ----

def bamboo_stalks(pic):
    """Stalks standing across the path at a finishing stop: thick upright columns of green (or a
    gold bonus segment) over most of the middle band of the window, each (x0, x1); grass fields
    are too wide, the scenery's far bamboo too thin."""
    j0, j1 = int(pic.h * 0.46) // STEP, int(pic.h * 0.58) // STEP
    full = []
    for i in range(pic.cols):
        n = sum(1 for j in range(j0, j1) if pic.grid[j * pic.cols + i] in (BAMBOO, DIGIT, HOT))
        full.append(n >= 0.7 * (j1 - j0))
    stalks = []
    i = 0
    while i < pic.cols:
        if not full[i]:
            i += 1
            continue
        k = i
        while k + 1 < pic.cols and full[k + 1]:
            k += 1
        if 12 <= (k - i + 1) * STEP <= pic.w * 0.13:
            stalks.append((i * STEP, (k + 1) * STEP))
        i = k + 1
    return stalks


def fever_button_shows(pic):
    """Whether the fever button's dark disc shows at the lower right (deep purple; dimmed under a
    hint, reddened after a hit): it does throughout a stage's waves."""
    n = 0
    for y in range(int(pic.h * 0.74), int(pic.h * 0.82), STEP * 2):
        for x in range(int(pic.w * 0.78), int(pic.w * 0.92), STEP * 2):
            r, g, b = pic.pixel(x, y)
            if r + g + b < 300 and b >= g:
                n += 1
    return n >= 12


def progress_bar_shows(pic):
    """Whether the stage's progress bar shows in the top band: its dark track and yellow fill
    (dimmed or reddened too), where the sky shows once it has gone."""
    y = int(pic.h * 0.139)
    xs = range(int(pic.w * 0.2), int(pic.w * 0.8), 6)
    n = 0
    for x in xs:
        r, g, b = pic.pixel(x, y)
        if (r < 160 and g < 110 and b < 140) or (r > 180 and b < 80 and g < 210):
            n += 1
    return n >= 0.5 * len(xs)


def goal_passed(pic):
    """Whether the stage's display has gone (progress bar and fever button both): the goal is
    passed, the bamboo stands ahead."""
    return not fever_button_shows(pic) and not progress_bar_shows(pic)


# ---- tutorial hints ----

def hint_ring(pic):
    """A hint's ring: a large hollow pale yellow circle. (x, y, radius) or None."""
    best = None
    for b in pic.blobs(RING):
        if b.n < 25 or b.size < pic.w * 0.12 or b.fill > 0.5:
            continue
        if max(b.bw, b.bh) > 1.35 * min(b.bw, b.bh):
            continue
        if best is None or b.n > best.n:
            best = b
    if best is None:
        return None
    ring = (best.x0 + best.bw / 2.0, best.y0 + best.bh / 2.0, max(best.bw, best.bh) / 2.0)
    # A whole round: a piece of arc (the hand over the rest) gives a middle that is not the ring's.
    return ring if ring_round(pic, ring) >= 0.6 else None


def ring_round(pic, ring, probes=48):
    """How much of a ring's round shows its colour (0 to 1), looked at on circles a little inside
    and outside its radius (it swells and shrinks a little)."""
    x, y, r = ring
    hits = 0
    for k in range(probes):
        a = 2 * math.pi * k / probes
        if any(pic.cls_at(x + math.cos(a) * r * f, y + math.sin(a) * r * f) == RING for f in (0.88, 0.96, 1.04, 1.12, 1.2)):
            hits += 1
    return hits / probes


def hint_hand(pic, ring):
    """The hint's white hand near its ring: its fingertip (the top of the hand), or None."""
    x, y, r = ring
    best = None
    for b in pic.blobs(WHITE):
        # The hand is a filled shape; the card's white frame is thin lines.
        if b.n < 20 or b.fill < 0.3 or min(b.bw, b.bh) < 12:
            continue
        if math.hypot(b.x - x, b.y - y) > r * 2.6:
            continue
        if best is None or b.n > best.n:
            best = b
    if best is None:
        return None
    top_row = [c % pic.cols for c in best.cells if (c // pic.cols) * STEP == best.y0]
    return (sum(top_row) * STEP / len(top_row), best.y0)


if __name__ == "__main__":
    import subprocess, sys
    for path in sys.argv[1:]:
        size = subprocess.run(["identify", "-format", "%w %h", path], capture_output=True, text=True).stdout.split()
        w, h = int(size[0]), int(size[1])
        rgb = subprocess.run(["convert", path, "-depth", "8", "rgb:-"], capture_output=True).stdout
        pic = Picture(rgb, w, h, int(h * 420 / 1920))
        ring = hint_ring(pic)
        print(path, [t.describe() for t in threats(rgb, w, h, pic=pic)],
              "ring %s hand %s" % (ring, hint_hand(pic, ring) if ring else None))
