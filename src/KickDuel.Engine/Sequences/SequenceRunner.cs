using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Sequences;

/// <summary>Resumes a device's sequences in the order they were started, after the frame hooks and at the end of the frame.</summary>
public sealed class SequenceRunner
{
    private readonly DeviceContext _device;
    private readonly List<Sequence> _running = [];

    internal SequenceRunner(DeviceContext device)
    {
        _device = device;
    }

    public int Count => _running.Count;

    internal void Start(Sequence sequence)
    {
        _running.Add(sequence);
        sequence.Step(_device.Time);
    }

    internal void Resume(bool endOfFrame)
    {
        var time = _device.Time;

        // Sequences started during this pass already ran their first step: the count is taken up front.
        var count = _running.Count;
        for (var i = 0; i < count && i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsReady(time, endOfFrame))
            {
                s.Step(time);
            }
        }

        ClearFinished();
    }

    internal void ClearFinished() => _running.RemoveAll(static s => s.IsFinished);
}
