using System.Numerics;

/// <summary>
/// The built-in player's hand: a pointer that goes through a queue of moves no faster than a
/// person moves a mouse (<see cref="FairPlayerLimits.MAX_POINTER_SPEED"/>), pressed or not.
/// A press or a release happens where the pointer stands, in a frame of its own. Positions are
/// pixels of the 1080 × 1920 reference screen from the bottom left.
/// </summary>
public sealed class PointerHand
{
    readonly record struct Move(Vector2 to, bool down, float rest);

    readonly Queue<Move> _moves = new();
    float _rested;

    public PointerHand(Vector2 start) => position = start;

    public Vector2 position { get; private set; }
    public bool isDown { get; private set; }

    /// <summary>Nothing is left to do.</summary>
    public bool isIdle => _moves.Count == 0;

    /// <summary>Moves to <paramref name="to"/> with the button as it is.</summary>
    public void MoveTo(Vector2 to) => _moves.Enqueue(new Move(to, isDownAfterQueue, 0f));

    /// <summary>Presses the button where the pointer will be.</summary>
    public void Press() => _moves.Enqueue(new Move(positionAfterQueue, true, 0f));

    /// <summary>Lifts the button where the pointer will be.</summary>
    public void Release() => _moves.Enqueue(new Move(positionAfterQueue, false, 0f));

    /// <summary>Keeps still for <paramref name="seconds"/>.</summary>
    public void Rest(float seconds) => _moves.Enqueue(new Move(positionAfterQueue, isDownAfterQueue, seconds));

    /// <summary>A tap at <paramref name="at"/>: the way there, a press, a release.</summary>
    public void Tap(Vector2 at)
    {
        MoveTo(at);
        Press();
        Release();
    }

    /// <summary>A stroke from <paramref name="from"/> to <paramref name="to"/>: the way to its start with the button up, a press, the drag, a release.</summary>
    public void Stroke(Vector2 from, Vector2 to)
    {
        if (isDownAfterQueue) Release();
        MoveTo(from);
        Press();
        MoveTo(to);
        Release();
    }

    /// <summary>Drops what is queued (the button stays as it is).</summary>
    public void Clear() => _moves.Clear();

    /// <summary>One frame of <paramref name="dt"/> seconds: the pointer goes at most the speed limit's distance toward the next move's end.</summary>
    public void Step(float dt)
    {
        float full = FairPlayerLimits.MAX_POINTER_SPEED * dt, budget = full;
        while (_moves.Count > 0)
        {
            Move m = _moves.Peek();
            if (m.down != isDown)
            {
                if (budget < full) return; // moved this frame: the press or release comes in the next
                // A press or a release takes the frame.
                isDown = m.down;
                if (Vector2.DistanceSquared(position, m.to) < 1e-6f) _moves.Dequeue();
                return;
            }
            Vector2 way = m.to - position;
            float length = way.Length();
            if (length > budget)
            {
                position += way / length * budget;
                return;
            }
            position = m.to;
            budget -= length;
            if (m.rest > 0f)
            {
                _rested += dt;
                if (_rested < m.rest) return;
                _rested = 0f;
            }
            _moves.Dequeue();
            if (m.rest > 0f) return;
        }
    }

    Vector2 positionAfterQueue => _moves.Count > 0 ? _moves.Last().to : position;
    bool isDownAfterQueue => _moves.Count > 0 ? _moves.Last().down : isDown;
}
