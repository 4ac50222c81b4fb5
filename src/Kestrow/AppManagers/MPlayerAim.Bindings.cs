using System.Numerics;
using Kestrow.Components;
using Kestrow.Utilities;
using R3;
using Tollmark.Utilities;

namespace Kestrow.AppManagers;

// The two aiming schemes: hold-and-drag with its grab timer, and tap.
public sealed partial class MPlayerAim
{
    private static readonly Vector2 ScreenCentre = new(0.5f, 0.5f);

    private void BindSmoothAim()
    {
        var input = _input;
        if (input == null) return;
        Keep(input.OnPointerDown.Subscribe(this, static (_, m) =>
        {
            m.GrabProgress.Value = 0f;
            m.AimIsActive.Value = true;
        }));
        // The finger lifts before the ring resets, so a held body is thrown first.
        Keep(input.OnPointerUp.Subscribe(this, static (_, m) =>
        {
            m.AimIsActive.Value = false;
            m.GrabProgress.Value = 0f;
        }));
        Keep(input.DragMovement.Subscribe(this, static (delta, m) => m.DragAim(delta)));
        Keep(AimIsActive.Subscribe(this, static (active, m) =>
        {
            if (m._uipAim == null) return;
            if (active) m._uipAim.Show(true).RunParallel();
            else m._uipAim.Hide(true).RunParallel();
        }));
        Keep(GrabProgress.Subscribe(this, static (progress, m) => m._uipAim?.SetFillProgress(progress)));
        Keep(Disposable.Create(this, static m => m.EndSmoothGrab()));
        BindSmoothGrab();
    }

    private void DragAim(Vector2 delta)
    {
        if (!AimIsActive.Value) return;
        var width = Math.Max(1, Screen.Width);
        var height = Math.Max(1, Screen.Height);
        _fingerTravel += delta.Length();
        var move = new Vector2(_aimDragXVelocityMultiplier * delta.X / width, _aimDragYVelocityMultiplier * delta.Y / height);
        var aim = CurrentAimCoord.Value + move;
        CurrentAimCoord.Value = new Vector2(Math.Clamp(aim.X, 0f, 1f), Math.Clamp(aim.Y, 0f, 1f));
    }

    /// <summary>Starts a fresh grab (at binding, after a throw or a reset): the binding is made and subscribed once and started afresh each time.</summary>
    private void BindSmoothGrab()
    {
        if (_smoothGrab == null)
        {
            _smoothGrab = new SmoothGrabBinding(this);
            _smoothGrab.Subscribe();
        }

        _smoothGrab.Start();
    }

    private void EndSmoothGrab()
    {
        _smoothGrab?.Dispose();
        _smoothGrab = null;
    }

    private void BindTapAim()
    {
        var input = _input;
        if (input == null) return;
        var binding = new TapAimBinding(this);
        Keep(binding);
        Keep(ResetGrab.Subscribe(binding, static (_, b) =>
        {
            b.Aim.CurrentlyGrabbedObject = null;
            b.IsGrabbing = false;
        }));
        Keep(input.OnPointerDown.Subscribe(binding, static (position, b) => b.Tap(position)));
    }

    /// <summary>
    /// The hold-and-drag grab: the timer runs while consecutive physics steps hit the same
    /// enabled body; at <c>TimeToGrab</c> the body is grabbed and the binding waits for the
    /// finger to lift (throw) or for the body to go away (reset), then starts afresh. Its
    /// subscriptions are made once and act in the state the binding is in, so a grab and a
    /// throw subscribe to nothing.
    /// </summary>
    private sealed class SmoothGrabBinding(MPlayerAim aim) : IDisposable
    {
        private readonly DisposableBag _subscriptions = new();
        private bool _targeting;
        private bool _holding;
        private CGravitatable? _currentTarget;
        private CGravitatable? _prevTarget;
        private float _continuousTargetingTime;
        private float _lastTargetingTime = float.NaN;
        private float _missTime;

        private MPlayerAim Aim => aim;

        public void Subscribe()
        {
            // Changes only: the value at each start is delivered by Start.
            _subscriptions.Add(aim.AimIsActive.Skip(1).Subscribe(this, static (active, b) => b.AimChanged(active)));
            _subscriptions.Add(aim.ResetGrab.Subscribe(this, static (_, b) =>
            {
                if (b._holding) b.Release(throwIt: false);
            }));
            _subscriptions.Add(GameLoop.EveryPhysicsStep().Subscribe(this, static (_, b) =>
            {
                if (b._targeting) b.PhysicsStep();
            }));
            _subscriptions.Add(GameLoop.EveryFrame().Subscribe(this, static (_, b) =>
            {
                if (b._targeting) b.Frame();
            }));
        }

        /// <summary>A fresh grab: nothing targeted, the timer at zero, the aim as it is now.</summary>
        public void Start()
        {
            _holding = false;
            _targeting = true;
            _currentTarget = null;
            _prevTarget = null;
            _continuousTargetingTime = 0f;
            _lastTargetingTime = float.NaN;
            _missTime = 0f;
            AimChanged(aim.AimIsActive.Value);
            Frame();
        }

        public void Dispose()
        {
            _targeting = false;
            _holding = false;
            _subscriptions.Clear();
        }

        private void AimChanged(bool active)
        {
            if (_targeting)
            {
                if (active) return;
                _continuousTargetingTime = 0f;
                aim.AimedBody = null;
            }
            else if (_holding && !active)
            {
                // The finger lifted: the held body is thrown.
                Release(throwIt: true);
            }
        }

        private void PhysicsStep()
        {
            if (!aim.AimIsActive.Value) return;
            var step = EngineRuntime.Current.Time.FixedDeltaTime;
            var target = aim.FindTarget();
            aim.AimedBody = target;
            if (target != null)
            {
                _missTime = 0f;
                _currentTarget = target;
                if (ReferenceEquals(_prevTarget, target))
                {
                    _continuousTargetingTime += step;
                    return;
                }

                _prevTarget = target;
            }
            else if (InGrace(step))
            {
                // A short slip off the body being grabbed: the ring holds where it is.
                _missTime += step;
                aim.AimedBody = _prevTarget;
                return;
            }

            _missTime = 0f;
            _continuousTargetingTime = 0f;
        }

        private bool InGrace(float step) =>
            aim.AssistOn && _continuousTargetingTime > 0f && _prevTarget != null && IsAimable(_prevTarget)
            && _missTime + step <= (aim._config?.Core?.AimAssistGraceTime ?? 0f) + 1e-5f;

        private void Frame()
        {
            aim.PullTowardsAimedBody(EngineRuntime.Current.Time.UnscaledDeltaTime);
            if (_continuousTargetingTime.Equals(_lastTargetingTime)) return;
            _lastTargetingTime = _continuousTargetingTime;
            var timeToGrab = aim._config?.Core?.TimeToGrab ?? 1f;
            var progress = timeToGrab > 0f ? _continuousTargetingTime / timeToGrab : (_continuousTargetingTime > 0f ? 1f : 0f);
            aim.GrabProgress.Value = Math.Clamp(progress, 0f, 1f);
            // Only progress this binding measured counts: a ring left full by the last grab
            // must not grab again the moment a new binding starts.
            if (aim.GrabProgress.Value >= 1f && _currentTarget is { Enabled: true, IsDestroyed: false }) GrabTarget(_currentTarget);
        }

        private void GrabTarget(CGravitatable target)
        {
            aim.CurrentlyGrabbedObject = target;
            aim.AimedBody = null;
            _targeting = false;
            aim.Grab.Fire(target);
            _holding = true;
            // A body that went away within the grab itself (its disable fired ResetGrab before we held it).
            if (!ReferenceEquals(aim.CurrentlyGrabbedObject, target)) Release(throwIt: false);
        }

        private void Release(bool throwIt)
        {
            _holding = false;
            aim.CurrentlyGrabbedObject = null;
            if (throwIt) aim.Throw.Fire(aim.CurrentAimRay.Value.Direction);
            aim.BindSmoothGrab();
        }
    }

    /// <summary>The tap scheme: a tap on a body grabs it, the next tap anywhere throws it.</summary>
    private sealed class TapAimBinding(MPlayerAim aim) : IDisposable
    {
        private readonly DisposableBag _glide = new();

        public MPlayerAim Aim => aim;

        public bool IsGrabbing { get; set; }

        public void Dispose() => _glide.Clear();

        public void Tap(Vector2 position)
        {
            _glide.Clear();
            var width = Math.Max(1, Screen.Width);
            var height = Math.Max(1, Screen.Height);
            aim.CurrentAimCoord.Value = new Vector2(Math.Clamp(position.X / width, 0f, 1f), Math.Clamp(position.Y / height, 0f, 1f));
            if (IsGrabbing)
            {
                aim.CurrentlyGrabbedObject = null;
                aim.Throw.Fire(aim.CurrentAimRay.Value.Direction);
                IsGrabbing = false;
                return;
            }

            var target = aim.FindTarget();
            if (target == null) return;
            aim.CurrentlyGrabbedObject = target;
            aim.Grab.Fire(target);
            IsGrabbing = true;
            GlideToCentre();
        }

        private void GlideToCentre()
        {
            var start = aim.CurrentAimCoord.Value;
            _glide.Add(aim.StartRoutine(CorCol.LerpValue01(AimResetDuration, p =>
                aim.CurrentAimCoord.Value = start + ((ScreenCentre - start) * Math.Clamp(p, 0f, 1f)))));
        }
    }
}
