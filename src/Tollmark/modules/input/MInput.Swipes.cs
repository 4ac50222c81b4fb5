using System.Numerics;
using R3;

namespace Tollmark.Modules.Input;

// Swipes: one gesture can fire several on each axis without the finger being lifted. Each axis
// counts its swipes since it was last re-armed; the first after re-arming uses the first
// sensitivity, later ones the second. An axis re-arms when the finger turns back along it, and
// when it has moved less than the reset distance along it over the look-back window; the free
// direction re-arms when either sign of the movement flips, and in every frame whose weighted
// movement is shorter than the reset distance.
public sealed partial class MInput
{
    // While the pointer is down each frame checks whether it has stood still (one subscription
    // made with the binding, not three at every press).
    private bool _watchingStillness;
    private readonly ObservableValue<Vector2> _currentPointerPosition = new(Vector2.Zero);
    private readonly ObservableValue<Vector2> _pointerPositionTimeAgo = new(Vector2.Zero);

    // Drag positions waiting to become the look-back position, with the game time when they do.
    private readonly Queue<(double Due, Vector2 Position)> _positionsTimeAgo = new();

    private int _horizontalSwipesCount;
    private int _verticalSwipesCount;
    private int _directionalSwipesCount;
    private float _swipeStartPositionX;
    private float _swipeStartPositionY;
    private Vector2 _directionalSwipeStartPosition;
    private SwipeDirection _swipeHorizontalDirection;
    private SwipeDirection _swipeVerticalDirection;
    private Vector2 _directionalSwipeDir;
    /// <summary>
    /// Not reset by a press, so a gesture's first drag compares with the previous gesture's last
    /// one. A re-arm then changes nothing, as the count is zero and the start is the press
    /// position.
    /// </summary>
    private float _prevX;
    private float _prevY;

    private void BindSwipeInput()
    {
        _swipeResetDistance = Scaled(SwipeResetDistance);
        _prevX = 0f;
        _prevY = 0f;
        _watchingStillness = false;
        _positionsTimeAgo.Clear();

        Positions(EventTriggerType.PointerDown).Subscribe(this, static (p, m) => m.SwipePointerDown(p)).AddTo(LifetimeDisposables);
        Followed(EventTriggerType.Drag).Subscribe(this, static (e, m) => m.TrackSwipeDirection(e.Position, e.Delta)).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.Drag).Subscribe(this, static (p, m) => m.FeedPositionTimeAgo(p)).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.Drag).Subscribe(this, static (p, m) => m.DetectSwipes(p)).AddTo(LifetimeDisposables);
        Positions(EventTriggerType.PointerUp).Subscribe(this, static (p, m) => m.SwipePointerUp(p)).AddTo(LifetimeDisposables);
        // The delayed feed of the look-back position, on the frame loop's scaled game time.
        Observable.EveryUpdate().Subscribe(this, static (_, m) => m.DeliverPositionsTimeAgo()).AddTo(LifetimeDisposables);
        Observable.EveryUpdate().Subscribe(this, static (_, m) => m.CheckStillness()).AddTo(LifetimeDisposables);
    }

    private void CheckStillness()
    {
        if (!_watchingStillness) return;
        CheckHorizontalStillness();
        CheckVerticalStillness();
        CheckDirectionalStillness();
    }

    private void SwipePointerDown(Vector2 position)
    {
        _currentPointerPosition.Value = position;
        _pointerPositionTimeAgo.Value = position;
        _horizontalSwipesCount = 0;
        _verticalSwipesCount = 0;
        _directionalSwipesCount = 0;
        _swipeStartPositionX = position.X;
        _swipeStartPositionY = position.Y;
        _directionalSwipeStartPosition = position;

        _watchingStillness = true;
    }

    private void SwipePointerUp(Vector2 position)
    {
        _currentPointerPosition.Value = position;
        _watchingStillness = false;
    }

    private void CheckHorizontalStillness()
    {
        // With a reset distance of 100 and a press at x = 200, the start follows the finger while
        // it is within 100 pixels. If the last frame inside that range saw 290, a first swipe at a
        // width of 1920 needs about 576 pixels from there, so it fires near 866.
        if (MathF.Abs(_currentPointerPosition.Value.X - _pointerPositionTimeAgo.Value.X) < _swipeResetDistance) ResetHorizontalSwipe();
    }

    private void CheckVerticalStillness()
    {
        if (MathF.Abs(_currentPointerPosition.Value.Y - _pointerPositionTimeAgo.Value.Y) < _swipeResetDistance) ResetVerticalSwipe();
    }

    private void CheckDirectionalStillness()
    {
        var delta = PressedPointerDelta;
        var weighted = new Vector2(delta.X * _swipeResetDistanceXCoef, delta.Y * _swipeResetDistanceYCoef);
        // With weights 0.6 and 1 and a reset distance of 100, a frame's movement of (120, 0)
        // weighs 72 and re-arms, while (0, 120) weighs 120 and does not.
        if (weighted.Length() < _swipeResetDistance) ResetDirectionalSwipe();
    }

    private void ResetHorizontalSwipe()
    {
        _horizontalSwipesCount = 0;
        _swipeHorizontalDirection = SwipeDirection.None;
        _swipeStartPositionX = _currentPointerPosition.Value.X;
    }

    private void ResetVerticalSwipe()
    {
        _verticalSwipesCount = 0;
        _swipeVerticalDirection = SwipeDirection.None;
        _swipeStartPositionY = _currentPointerPosition.Value.Y;
    }

    private void ResetDirectionalSwipe()
    {
        _directionalSwipesCount = 0;
        _directionalSwipeStartPosition = _currentPointerPosition.Value;
        // Zero makes the next drag event skip the sign test, as there is no earlier direction to
        // compare with.
        _directionalSwipeDir = Vector2.Zero;
    }

    /// <summary>Runs before detection, so a re-arm here starts from the previous drag event's position.</summary>
    private void TrackSwipeDirection(Vector2 position, Vector2 delta)
    {
        if ((position.X > _prevX && _swipeHorizontalDirection != SwipeDirection.Right)
            || (position.X < _prevX && _swipeHorizontalDirection != SwipeDirection.Left))
            ResetHorizontalSwipe();
        // A delta of exactly 0 is recorded as Left here, and as Down on the other axis.
        _swipeHorizontalDirection = delta.X > 0f ? SwipeDirection.Right : SwipeDirection.Left;
        _prevX = position.X;

        if ((position.Y > _prevY && _swipeVerticalDirection != SwipeDirection.Up)
            || (position.Y < _prevY && _swipeVerticalDirection != SwipeDirection.Down))
            ResetVerticalSwipe();
        _swipeVerticalDirection = delta.Y > 0f ? SwipeDirection.Up : SwipeDirection.Down;
        _prevY = position.Y;

        if (_directionalSwipeDir != Vector2.Zero)
        {
            // After (5, 3), a delta of (4, −1) flips y and re-arms. If both signs flip, the second
            // reset repeats the first with the same position.
            if (Sign(delta.X) != Sign(_directionalSwipeDir.X)) ResetDirectionalSwipe();
            if (Sign(delta.Y) != Sign(_directionalSwipeDir.Y)) ResetDirectionalSwipe();
        }

        _directionalSwipeDir = delta;
    }

    /// <summary>
    /// Zero counts as positive, so there are two signs, not three as with Math.Sign.
    /// </summary>
    private static int Sign(float value) => value >= 0f ? 1 : -1;

    private void FeedPositionTimeAgo(Vector2 position) =>
        _positionsTimeAgo.Enqueue((EngineRuntime.Current.Time.Time + _pointerPositionTimeAgoTime, position));

    private void DeliverPositionsTimeAgo()
    {
        var now = EngineRuntime.Current.Time.Time;
        // Several positions can fall due in one frame, and the latest of them stays. Once drag
        // events stop, the queue drains and the look-back position reaches the last drag, which is
        // how a resting finger re-arms both axes.
        while (_positionsTimeAgo.Count > 0 && _positionsTimeAgo.Peek().Due <= now)
            _pointerPositionTimeAgo.Value = _positionsTimeAgo.Dequeue().Position;
    }

    private void DetectSwipes(Vector2 position)
    {
        _currentPointerPosition.Value = position;
        float width = Screen.Width;
        float height = Screen.Height;

        var hs = _horizontalSwipesCount == 0 ? _horizontalSwipeSensitivity : _secondHorizontalSwipeSensitivity;
        // At a width of 1920 the defaults ask for about 576 pixels for the first swipe and 864 for
        // later ones. One event fires at most one horizontal swipe, however far it travelled.
        if (MathF.Abs(position.X - _swipeStartPositionX) >= (1f - hs) * width)
        {
            if (position.X > _swipeStartPositionX) OnSwipeRight.Fire();
            else OnSwipeLeft.Fire();
            _horizontalSwipesCount++;
            _swipeStartPositionX = position.X;
        }

        // The width, not the height, sets the vertical length; only the zero case uses the height.
        var verticalThreshold = _verticalSwipesCount == 0
            ? (1f - _verticalSwipeSensitivity) * width
            : _secondVerticalSwipeSensitivity != 0f ? (1f - _secondVerticalSwipeSensitivity) * width : height;
        if (MathF.Abs(position.Y - _swipeStartPositionY) >= verticalThreshold)
        {
            if (position.Y > _swipeStartPositionY) OnSwipeUp.Fire();
            else OnSwipeDown.Fire();
            _verticalSwipesCount++;
            _swipeStartPositionY = position.Y;
        }

        var ds = _directionalSwipesCount == 0 ? _directionalSwipeSensitivity : _secondDirectionalSwipeSensitivity;
        var travel = position - _directionalSwipeStartPosition;
        var distance = travel.Length();
        // The second condition prevents a division by zero when a sensitivity of 1 makes the
        // threshold 0. At a width of 1920 the first threshold is about 768, so a travel of (600,
        // 480), some 768.4 long, fires with roughly (0.78, 0.62).
        if (distance >= (1f - ds) * width && distance > 0f)
        {
            OnSwipe.Fire(travel / distance);
            _directionalSwipesCount++;
            _directionalSwipeStartPosition = position;
        }
    }
}
