using System.Numerics;

namespace Kestrow.Configs;

/// <summary>
/// The authored camera placement relative to the player. <see cref="CameraRotation"/> is
/// derived from <see cref="CameraRotationEulers"/> when the asset loads, so the two never disagree.
/// </summary>
public sealed class CameraConfig : ConfigAsset
{
    public required Vector3 CameraOffset { get; set; }

    /// <summary>Degrees: pitch about X, yaw about Y, roll about Z.</summary>
    public required Vector3 CameraRotationEulers { get; set; }

    [System.Text.Json.Serialization.JsonIgnore]
    public Quaternion CameraRotation { get; private set; } = Quaternion.Identity;

    protected override void Validate(ConfigValidation validation)
    {
        const float toRadians = MathF.PI / 180f;
        CameraRotation = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(
            CameraRotationEulers.Y * toRadians, CameraRotationEulers.X * toRadians, CameraRotationEulers.Z * toRadians));
    }
}
