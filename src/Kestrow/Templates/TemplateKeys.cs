/*
 * Fixed strings that act as template names: SpikeWallTemplate.Create passes SpikeWall to its
 * ObjectTemplate, so a changed value no longer matches level files using the old one.
 */
namespace Kestrow.Templates;

/// <summary>Keys by which level files name the gameplay templates.</summary>
public static class TemplateKeys
{
    public const string Player = "Player";
    public const string PlayerWithHands = "PlayerWithHands";
    public const string GravityGun = "GravityGun";
    public const string GravityGunHands = "GravityGunHands";
    public const string Crate = "Crate";
    public const string RagdollDummy = "RagdollDummy";
    public const string SpikeWall = "SpikeWall";
}
