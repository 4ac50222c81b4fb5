using Tollmark.Core.UI;

namespace Tollmark.Tests.UI;

/// <summary>An animation component that journals every step under its object's name and plays for a set time on a set clock.</summary>
public sealed class TestAnimation : UIAnimation
{
    public float Seconds { get; set; } = 0.3f;

    public TimeClock Clock { get; set; } = TimeClock.Realtime;

    public int CreationFrames { get; set; }

    public override async Task OnCreation()
    {
        UIJournal.Add(Name + ".Creation start");
        if (CreationFrames > 0) await Frames.DelayFrames(CreationFrames);
        UIJournal.Add(Name + ".Creation end");
    }

    public override void BeforeStart() => UIJournal.Add(Name + ".BeforeStart");

    public override void ResetDefaultState() => UIJournal.Add(Name + ".Reset");

    public override async Task Play(CancellationToken token)
    {
        UIJournal.Add(Name + ".Play");
        try
        {
            await Frames.Delay(Seconds, Clock, token);
            UIJournal.Add(Name + ".Done");
        }
        catch (OperationCanceledException)
        {
            UIJournal.Add(Name + ".Cancelled");
            // Rethrown so that whoever awaits Play sees a cancellation and not a normal finish.
            throw;
        }
    }
}
