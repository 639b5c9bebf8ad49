"""Finds the threats of a stage in a picture of the game's window, by their colours alone: the
pink slugs that guns fire (lit or in shade), the blue ones of a group, and a bomb's red band over
its dark ball. Used by play_stage_from_pixels.py; nothing of the game's state is read.

A picture is raw RGB bytes (8 bits a channel) of a given width and height, as ImageMagick writes
them with `import -window ID -depth 8 rgb:-`."""

STEP = 3            # pixels between the samples taken in each direction
MIN_SAMPLES = 10    # samples a blob needs to count as a threat (about 90 pixels of a 540 x 960 window)
MAX_ASPECT = 3.0    # longer than this for its width: a post or a beam, not a threat


def is_bullet(r, g, b):
    """The pink slug (#ff4d6d) and its pale nose, in light or shade; the red gates have far less blue."""
    return r > 150 and b > 110 and r - b > 45 and b - g > 12


def is_blue_bullet(r, g, b):
    """A group's blue slug (#2f7bff) and its cyan nose; the sky is paler, the cannons' violet has as much red as green."""
    return b > 170 and r < 90 and 80 < g < 200 and b - g > 60 and g - r > 45


def is_bomb_band(r, g, b):
    """The red band around a bomb (#ef233c); the gates' red is the same, so a band counts only over the dark ball."""
    return r > 170 and g < 70 and 45 < b < 100


def is_bomb_body(r, g, b):
    return r < 80 and g < 80 and b < 110 and b >= r


def blobs(rgb, width, height, test, top=0):
    """Connected groups of sampled pixels that pass `test`, below the row `top`: (x, y, samples, (x0, y0, x1, y1))."""
    cols, rows = width // STEP, height // STEP
    hit = bytearray(cols * rows)
    for j in range(top // STEP, rows):
        y = j * STEP
        base = y * width * 3
        for i in range(cols):
            k = base + i * STEP * 3
            if test(rgb[k], rgb[k + 1], rgb[k + 2]):
                hit[j * cols + i] = 1
    found = []
    seen = bytearray(cols * rows)
    for start in range(cols * rows):
        if not hit[start] or seen[start]:
            continue
        stack = [start]
        seen[start] = 1
        n = sx = sy = 0
        x0 = y0 = 10 ** 9
        x1 = y1 = -1
        while stack:
            c = stack.pop()
            i, j = c % cols, c // cols
            n += 1
            sx += i
            sy += j
            x0, x1, y0, y1 = min(x0, i), max(x1, i), min(y0, j), max(y1, j)
            for d in (-1, 1, -cols, cols):
                e = c + d
                if 0 <= e < cols * rows and not seen[e] and hit[e] and abs((e % cols) - i) <= 1:
                    seen[e] = 1
                    stack.append(e)
        found.append((sx * STEP / n, sy * STEP / n, n, (x0 * STEP, y0 * STEP, x1 * STEP, y1 * STEP)))
    return found


def threats(rgb, width, height, top=0):
    """The threats seen: (x, y, size in pixels, kind), biggest first. `top` leaves out the display's band."""
    out = []
    for test, kind in ((is_bullet, "bullet"), (is_blue_bullet, "group")):
        for x, y, n, (x0, y0, x1, y1) in blobs(rgb, width, height, test, top):
            w, h = x1 - x0 + STEP, y1 - y0 + STEP
            if n >= MIN_SAMPLES and max(w, h) <= MAX_ASPECT * min(w, h):
                out.append((x, y, max(w, h), kind))
    bodies = [b for b in blobs(rgb, width, height, is_bomb_body, top) if b[2] >= MIN_SAMPLES]
    for x, y, n, (x0, y0, x1, y1) in blobs(rgb, width, height, is_bomb_band, top):
        if n < 3:
            continue
        for bx, by, bn, (u0, v0, u1, v1) in bodies:
            w, h = u1 - u0 + STEP, v1 - v0 + STEP
            if u0 <= x <= u1 and v0 <= y <= v1 and max(w, h) <= MAX_ASPECT * min(w, h):
                out.append((bx, by, max(w, h), "bomb"))
                break
    out.sort(key=lambda t: -t[2])
    return out


if __name__ == "__main__":
    import subprocess, sys
    for path in sys.argv[1:]:
        size = subprocess.run(["identify", "-format", "%w %h", path], capture_output=True, text=True).stdout.split()
        w, h = int(size[0]), int(size[1])
        rgb = subprocess.run(["convert", path, "-depth", "8", "rgb:-"], capture_output=True).stdout
        print(path, [(round(x), round(y), s, k) for x, y, s, k in threats(rgb, w, h)])
