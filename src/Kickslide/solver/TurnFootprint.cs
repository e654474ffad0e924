namespace Kickslide.Solver;

/// <summary>
/// A turn's footprint in time, what lets a search reuse a turn wherever no goalkeeper can take
/// part in it: while recording, the cells each figure stands on or is read at are kept frame by
/// frame, as one box per frame and mover slot (min x, min y, max x, max y; empty when min x is
/// int.MaxValue), counted from <see cref="Begin"/>.
/// </summary>
internal sealed class TurnFootprint
{
    private readonly int _width, _height, _slots;
    private long _start;

    public TurnFootprint(BoardLayout b)
    {
        _width = b.Width;
        _height = b.Height;
        _slots = b.MoverEntity.Length;
        Boxes = new int[64 * 4 * Math.Max(1, _slots)];
    }

    /// <summary>Frame by frame, slot by slot, four ints a box; grown as a turn runs long.</summary>
    public int[] Boxes { get; private set; }

    /// <summary>Frames recorded since <see cref="Begin"/>.</summary>
    public int Frames { get; private set; }

    /// <param name="frames">The model's frame count when the turn starts.</param>
    public void Begin(long frames)
    {
        Frames = 0;
        _start = frames;
    }

    /// <summary>Slot <paramref name="s"/> touches cell x, y in frame <paramref name="frames"/> (the model's count, the frame running).</summary>
    public void Mark(int s, int x, int y, long frames)
    {
        if (x < 0 || y < 0 || x >= _width || y >= _height) return;
        var f = (int)(frames - _start - 1);
        var slots = _slots;
        var boxes = Boxes;
        if (f >= Frames)
        {
            var need = (f + 1) * slots * 4;
            if (need > boxes.Length)
            {
                var grown = boxes;
                Array.Resize(ref grown, Math.Max(need, boxes.Length * 2));
                Boxes = boxes = grown;
            }
            for (var i = Frames * slots * 4; i < need; i += 4) boxes[i] = int.MaxValue;
            Frames = f + 1;
        }
        var o = (f * slots + s) * 4;
        if (boxes[o] == int.MaxValue)
        {
            boxes[o] = boxes[o + 2] = x;
            boxes[o + 1] = boxes[o + 3] = y;
            return;
        }
        if (x < boxes[o]) boxes[o] = x;
        if (y < boxes[o + 1]) boxes[o + 1] = y;
        if (x > boxes[o + 2]) boxes[o + 2] = x;
        if (y > boxes[o + 3]) boxes[o + 3] = y;
    }
}
