using Stockade.Engine.Services;
using Stockade.Game.Resources;

namespace Stockade.Game.Sound;

/// <summary>
/// The effects the game asks the platform's sound for, by what happened; the host gives each its
/// sound. The names are made once, so asking for one allocates nothing. A service every scene can
/// have injected.
/// </summary>
public sealed class GameSounds(ISound sound)
{
    /// <summary>A harvest hit on a node worked with the axe: a tree.</summary>
    public const string Chop = "chop";

    /// <summary>A harvest hit on a node worked with the pickaxe: a rock.</summary>
    public const string BreakRock = "break-rock";

    /// <summary>A harvest hit on a node worked with the sword: a crystal.</summary>
    public const string ChipCrystal = "chip-crystal";

    /// <summary>A drop has arrived in the character's store.</summary>
    public const string DropStored = "drop-stored";

    /// <summary>The character has launched a drop towards a site or building.</summary>
    public const string HandOver = "hand-over";

    /// <summary>A site's level is paid: a building is raised or grows, a portal lights up.</summary>
    public const string LevelBuilt = "level-built";

    /// <summary>A site's payment has opened a new part of the level.</summary>
    public const string LocationOpened = "location-opened";

    /// <summary>The character or one of the player's gun towers has fired.</summary>
    public const string Shot = "shot";

    /// <summary>A raider or an enemy tower has fired at the character: heard apart from the player's own shots.</summary>
    public const string EnemyShot = "enemy-shot";

    /// <summary>The character has been hit (kept apart from a strike on the base, which is the house's).</summary>
    public const string CharacterHurt = "character-hurt";

    /// <summary>An enemy has been hit.</summary>
    public const string Hit = "hit";

    /// <summary>An enemy has been killed in the fight (not one removed at the end of a level).</summary>
    public const string EnemyDeath = "enemy-death";

    /// <summary>An enemy has struck the player's base.</summary>
    public const string BaseStruck = "base-struck";

    /// <summary>The countdown is over and a wave comes.</summary>
    public const string WaveStart = "wave-start";

    public const string Win = "win";

    public const string Lose = "lose";

    /// <summary>Asks the platform's sound for <paramref name="effect"/>, one of the names here.</summary>
    public void Play(string effect) => sound.Play(effect);

    /// <summary>Every effect the game asks for.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Chop, BreakRock, ChipCrystal, DropStored, HandOver, LevelBuilt, LocationOpened, Shot, EnemyShot, Hit, EnemyDeath,
        CharacterHurt, BaseStruck, WaveStart, Win, Lose,
    ];

    /// <summary>
    /// A harvest hit sounds after the tool its node asks for: the axe chops (trees), the pickaxe
    /// breaks stone, and the sword (or no tool) chips (crystals).
    /// </summary>
    public static string HarvestHit(PlayerWeaponType tool) => tool switch
    {
        PlayerWeaponType.Axe => Chop,
        PlayerWeaponType.Pickaxe => BreakRock,
        _ => ChipCrystal,
    };
}
