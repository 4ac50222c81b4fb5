namespace Kestrow.UI;

/// <summary>
/// Where a newcomer stands in the guided first round, moved on only by what the player does:
/// the aim coming to rest on a body, the grab, the throw, and a kill shortly after the throw.
/// A step that the player undoes (the aim slips off, the held body goes away, a throw that
/// kills nothing) goes back to aiming. Times are seconds of any one clock the caller keeps.
/// </summary>
public sealed class GuideProgress
{
    /// <summary>The aim may leave its body this long before the guide asks for aiming again (single missed steps are not a slip).</summary>
    public const float SlipSeconds = 0.3f;

    /// <summary>A kill this soon after a throw is the throw's.</summary>
    public const float KillWindowSeconds = 3f;

    private float _offTargetSince = float.NaN;
    private float _thrownAt = float.NaN;
    private float _lastKillAt = float.NaN;

    public enum Step
    {
        /// <summary>No guide: the player knows the game, or the round is not being played.</summary>
        Off = 0,

        /// <summary>Bring the aim onto a body (drag) or tap one (tap).</summary>
        Aim = 1,

        /// <summary>Keep the aim on the body while the ring fills (drag only).</summary>
        Hold = 2,

        /// <summary>A body is held: let go (drag) or tap again (tap) to throw it.</summary>
        Throw = 3,

        /// <summary>Thrown: waiting to see it kill.</summary>
        Landing = 4,

        /// <summary>A thrown body has killed: the guide is over for good.</summary>
        Done = 5,
    }

    /// <summary>The step the player is on.</summary>
    public ObservableValue<Step> Current { get; } = new(Step.Off);

    /// <summary>Aiming by taps: no separate hold step.</summary>
    public bool TapScheme { get; private set; }

    /// <summary>True while a step is being shown.</summary>
    public bool IsGuiding => Current.Value is not (Step.Off or Step.Done);

    /// <summary>Starts the guide at its first step (again, after a round that ended unfinished).</summary>
    public void Start(bool tapScheme)
    {
        if (Current.Value == Step.Done) return;
        TapScheme = tapScheme;
        _offTargetSince = float.NaN;
        _thrownAt = float.NaN;
        _lastKillAt = float.NaN;
        Current.Value = Step.Aim;
    }

    /// <summary>Stops showing the guide without completing it (the round ended).</summary>
    public void Stop()
    {
        if (Current.Value != Step.Done) Current.Value = Step.Off;
    }

    /// <summary>Whether the player's aim is resting on a grabbable body now (its grab ring is filling).</summary>
    public void AimOnTarget(bool onTarget, float now)
    {
        if (onTarget)
        {
            _offTargetSince = float.NaN;
            if (Current.Value == Step.Aim && !TapScheme) Current.Value = Step.Hold;
            return;
        }

        if (Current.Value == Step.Hold && float.IsNaN(_offTargetSince)) _offTargetSince = now;
    }

    /// <summary>The finger left the screen before a grab.</summary>
    public void Lifted()
    {
        if (Current.Value == Step.Hold) Current.Value = Step.Aim;
    }

    public void Grabbed()
    {
        if (Current.Value is Step.Aim or Step.Hold or Step.Landing) Current.Value = Step.Throw;
    }

    /// <summary>The held body went away without a throw.</summary>
    public void Dropped()
    {
        if (Current.Value == Step.Throw) Current.Value = Step.Aim;
    }

    public void Thrown(float now)
    {
        if (Current.Value != Step.Throw) return;
        _thrownAt = now;
        // A thrown enemy dies in the throw itself, which may be told before the throw is.
        Current.Value = _lastKillAt.Equals(now) ? Step.Done : Step.Landing;
    }

    /// <summary>An enemy died. It completes the guide when it follows the player's throw closely enough.</summary>
    public void Killed(float now)
    {
        _lastKillAt = now;
        if (!IsGuiding || float.IsNaN(_thrownAt) || now - _thrownAt > KillWindowSeconds) return;
        Current.Value = Step.Done;
    }

    /// <summary>Time passing: an aim that stayed off its body, or a throw that killed nothing, goes back to aiming.</summary>
    public void Tick(float now)
    {
        if (Current.Value == Step.Hold && !float.IsNaN(_offTargetSince) && now - _offTargetSince >= SlipSeconds)
        {
            _offTargetSince = float.NaN;
            Current.Value = Step.Aim;
        }
        else if (Current.Value == Step.Landing && now - _thrownAt > KillWindowSeconds)
        {
            Current.Value = Step.Aim;
        }
    }

    /// <summary>The short text shown beside the finger for a step.</summary>
    public static string Caption(Step step, bool tapScheme) => step switch
    {
        Step.Aim => tapScheme ? "TAP AN ENEMY TO GRAB" : "DRAG TO AIM",
        Step.Hold => "HOLD TO GRAB",
        Step.Throw => tapScheme ? "TAP TO THROW" : "LET GO TO THROW",
        _ => "",
    };
}
