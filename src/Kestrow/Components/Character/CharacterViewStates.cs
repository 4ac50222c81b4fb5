namespace Kestrow.Components;

/// <summary>Animation states of a humanoid character's view (values are stored).</summary>
public enum CharacterViewStates
{
    Showcase = 0,
    Gameplay = 1,
    Dead = 2,
    Disappointed = 3,
    Dance = 4,
}
