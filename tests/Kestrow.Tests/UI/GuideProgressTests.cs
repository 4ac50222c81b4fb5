/*
 * Replays short scripts of timed events into GuideProgress and compares the step it ends on. The
 * guide reads no clock: time reaches it only as an argument, so a delay is tested by passing a
 * later number. Start comes before any event, and a second test covers stopping and starting
 * again.
 */
using Kestrow.UI;
using Step = Kestrow.UI.GuideProgress.Step;

namespace Kestrow.Tests.UI;

/// <summary>The guide's steps move on only with the player's own actions, scripted here as events at times.</summary>
public sealed class GuideProgressTests
{
    // Each event: a letter and the time it happens at. o = aim on a body, x = aim off it, l = finger lifted,
    // g = grab, d = held body gone, t = throw, k = an enemy died, . = time passes.
    [Theory]
    [InlineData(false, "", Step.Aim)]
    [InlineData(false, ".0 .100", Step.Aim)]
    [InlineData(false, "k1", Step.Aim)]
    [InlineData(false, "t1", Step.Aim)]
    [InlineData(false, "o1", Step.Hold)]
    [InlineData(false, "o1 x1.1 .1.2", Step.Hold)]
    [InlineData(false, "o1 x1.1 .1.5", Step.Aim)]
    [InlineData(false, "o1 x1.1 o1.2 .1.6", Step.Hold)]
    [InlineData(false, "o1 l1.2", Step.Aim)]
    [InlineData(false, "o1 g1.4", Step.Throw)]
    [InlineData(false, "o1 g1.4 l2", Step.Throw)]
    [InlineData(false, "o1 g1.4 d2", Step.Aim)]
    [InlineData(false, "o1 g1.4 t2", Step.Landing)]
    [InlineData(false, "o1 g1.4 t2 k3", Step.Done)]
    [InlineData(false, "o1 g1.4 k2 t2", Step.Done)]
    [InlineData(false, "o1 g1.4 k1.9 t2", Step.Landing)]
    [InlineData(false, "o1 g1.4 t2 .5.5", Step.Aim)]
    [InlineData(false, "o1 g1.4 t2 .5.5 k5.6", Step.Aim)]
    [InlineData(false, "o1 g1.4 t2 g2.5", Step.Throw)]
    [InlineData(false, "o1 g1.4 t2 k3 o4 .9", Step.Done)]
    [InlineData(true, "o1", Step.Aim)]
    [InlineData(true, "g1", Step.Throw)]
    [InlineData(true, "g1 t2 k2.5", Step.Done)]
    public void Steps_follow_the_players_actions(bool tapScheme, string script, Step expected)
    {
        var guide = new GuideProgress();
        // With the tap scheme aiming does not advance the guide, and a grab leads straight to
        // Throw. Otherwise, losing the body at 1.1 still holds at 1.2 but falls back to Aim by
        // 1.5, unless the aim returns in between.
        guide.Start(tapScheme);
        foreach (var e in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The first character is the event and the rest its time, so .1.2 is a tick at 1.2.
            // Lifted, Grabbed and Dropped take no time, but their events still need a number to
            // parse.
            var at = float.Parse(e[1..], System.Globalization.CultureInfo.InvariantCulture);
            switch (e[0])
            {
                case 'o': guide.AimOnTarget(true, at); break;
                case 'x': guide.AimOnTarget(false, at); break;
                case 'l': guide.Lifted(); break;
                case 'g': guide.Grabbed(); break;
                case 'd': guide.Dropped(); break;
                case 't': guide.Thrown(at); break;
                // A kill at the throw's own time counts even when reported first (k2 t2 ends
                // Done), while one at 1.9 before a throw at 2 does not.
                case 'k': guide.Killed(at); break;
                default: guide.Tick(at); break;
            }
        }

        Assert.Equal(expected, guide.Current.Value);
    }

    [Fact]
    public void A_completed_guide_stays_completed_and_a_stopped_one_starts_again_from_aiming()
    {
        var guide = new GuideProgress();
        guide.Start(false);
        guide.AimOnTarget(true, 1f);
        // Stopped at Hold, before completion, so the next Start goes back to Aim.
        guide.Stop();
        Assert.Equal(Step.Off, guide.Current.Value);
        guide.Start(false);
        Assert.Equal(Step.Aim, guide.Current.Value);

        // The grab comes with no aim before it and still moves the guide on, since a throw or kill
        // from Aim alone would change nothing.
        guide.Grabbed();
        guide.Thrown(2f);
        guide.Killed(2.5f);
        guide.Stop();
        // Done outlasts both Stop and a Start with the other control scheme.
        guide.Start(true);
        Assert.Equal(Step.Done, guide.Current.Value);
    }
}
