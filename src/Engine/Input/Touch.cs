using System.Numerics;

namespace Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger this frame. Positions are screen pixels from the bottom-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, Vector2 PressPosition);

public enum PointerEventType
{
    Down,
    Move,
    Up,
}

/// <summary>A pointer change in the order it happened this frame (for the UI event system).</summary>
public readonly record struct PointerEvent(int PointerId, PointerEventType Type, Vector2 Position, bool IsPressed);
