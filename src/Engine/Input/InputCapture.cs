using System.Numerics;

namespace Engine.Input;

/// <summary>
/// All input held by one overlay (see <see cref="InputSystem.Claim"/>). While it is the
/// newest live capture it reads the frame's keys and pointer as they are; an older capture
/// that was taken over reads nothing until the newer one is disposed.
/// </summary>
public sealed class InputCapture : IDisposable
{
    private readonly InputSystem _system;

    internal InputCapture(InputSystem system, object owner, InputCapture? previous)
    {
        _system = system;
        Owner = owner;
        Previous = previous;
    }

    public object Owner { get; }

    internal InputCapture? Previous { get; }

    public bool IsReleased { get; private set; }

    /// <summary>True while this capture receives input (it is the newest live one).</summary>
    public bool IsActive => !IsReleased && _system.Capture == this;

    public Vector2 PointerPosition => IsActive ? _system.RawPointer : default;

    public Vector2 ScrollDelta => IsActive ? _system.RawScrollDelta : default;

    public IReadOnlyList<PointerEvent> PointerEvents => IsActive ? _system.RawPointerEvents : Array.Empty<PointerEvent>();

    public bool GetKey(Key key) => IsActive && _system.RawKey(key);

    public bool GetKeyDown(Key key) => IsActive && _system.RawKeyDown(key);

    public bool GetKeyUp(Key key) => IsActive && _system.RawKeyUp(key);

    public bool GetMouseButton(int button) => IsActive && _system.RawMouseButton(button);

    public bool GetMouseButtonDown(int button) => IsActive && _system.RawMouseButtonDown(button);

    public bool GetMouseButtonUp(int button) => IsActive && _system.RawMouseButtonUp(button);

    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        _system.Release(this);
    }
}
