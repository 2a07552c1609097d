namespace Stockade.Game.Resources;

/// <summary>The tool the character shows: the sword while fighting, and what a resource node asks for.</summary>
public enum PlayerWeaponType
{
    Sword = 0,
    Pickaxe = 1,
    Axe = 2,
    Empty = 3,
}

/// <summary>One weapon model the character carries, shown while its tool is the one in use.</summary>
public sealed class PlayerWeapon
{
    [Authored] public SceneObject WeaponObject;
    [Authored] public PlayerWeaponType Type;
}
