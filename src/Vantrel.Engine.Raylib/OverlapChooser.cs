namespace Vantrel.Engine.Raylib;

/// <summary>
/// Decides, by timing frames, whether a frame is handed to the driver in parts (<see cref="Overlap"/>). Software
/// rendering bins the draws on the main thread and fills pixels on its own threads only once they are flushed: a
/// flush after the ground (drawn first that way) and one after the rest of the 3D view, before the race display, let
/// those threads fill each part while the main thread bins the next (a third flush after the opaque part, just
/// before the second, only cost another round of waking them). That pays when the machine has cores to spare for
/// them; on a machine busy with other work the extra rounds of waking and waiting for every raster thread cost more
/// than the overlap gives. Which holds changes with what else runs, so every few seconds both ways are tried in turns
/// of a few frames, and the one with the shorter median frame is kept until the next try. The picture is the same
/// either way but where a surface lies at exactly the ground's depth.
/// </summary>
internal sealed class OverlapChooser
{
    /// <summary>Frames in a row drawn one way while trying.</summary>
    public const int Turn = 12;

    /// <summary>Turns each way in a try.</summary>
    public const int TurnsEach = 6;

    /// <summary>Frames the chosen way is kept after a try.</summary>
    public const int Keep = 1500;

    private readonly float[] _with = new float[Turn * TurnsEach];
    private readonly float[] _without = new float[Turn * TurnsEach];
    private int _withCount;
    private int _withoutCount;
    private int _frame;
    private bool _trying = true;
    private bool _fixed;

    /// <summary>Whether the frame about to be drawn flushes in parts.</summary>
    public bool Overlap { get; private set; } = true;

    /// <summary>A chooser that always flushes in parts, or never.</summary>
    public static OverlapChooser Fixed(bool overlap) => new() { Overlap = overlap, _fixed = true };

    /// <summary>Takes the length of the frame drawn last (with the way <see cref="Overlap"/> said) and sets the way of the next one.</summary>
    public void FrameDrawn(double milliseconds)
    {
        if (_fixed)
        {
            return;
        }

        if (_trying)
        {
            var samples = Overlap ? _with : _without;
            ref int count = ref Overlap ? ref _withCount : ref _withoutCount;
            if (count < samples.Length && double.IsFinite(milliseconds))
            {
                samples[count++] = (float)milliseconds;
            }
        }

        _frame++;
        if (_trying && _frame >= 2 * Turn * TurnsEach)
        {
            Overlap = Median(_with, _withCount) <= Median(_without, _withoutCount);
            _trying = false;
            _frame = 0;
            return;
        }

        if (!_trying && _frame >= Keep)
        {
            _trying = true;
            _frame = 0;
            _withCount = 0;
            _withoutCount = 0;
        }

        if (_trying)
        {
            Overlap = _frame / Turn % 2 == 0;
        }
    }

    private static float Median(float[] samples, int count)
    {
        if (count == 0)
        {
            return float.PositiveInfinity;
        }

        Array.Sort(samples, 0, count);
        return samples[count / 2];
    }
}
