using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A half-line: an origin and a direction (kept unit length; a zero direction stays zero).
/// Equatable by value, so an observable ray (the aim's) compares without boxing.
/// </summary>
public readonly struct Ray : IEquatable<Ray>
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var len = direction.Length();
        Direction = len > 0f ? direction / len : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public bool Equals(Ray other) => Origin.Equals(other.Origin) && Direction.Equals(other.Direction);

    public override bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Origin, Direction);

    public static bool operator ==(Ray left, Ray right) => left.Equals(right);

    public static bool operator !=(Ray left, Ray right) => !left.Equals(right);

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
