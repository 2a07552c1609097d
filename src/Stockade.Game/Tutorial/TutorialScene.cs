using Stockade.Game.Combat;
using Stockade.Game.Player;
using Stockade.Game.Processing;
using Stockade.Game.Resources;

namespace Stockade.Game.Tutorial;

/// <summary>
/// What a condition watches in the level its step runs in: the tutorial's arrow, the character, and
/// the buildings, nodes and gun towers the level holds (found once, when the tutorial starts).
/// </summary>
public sealed record TutorialScene(
    Transform Arrow,
    PlayerMoveController Player,
    IReadOnlyList<DropProcessingBuild> Buildings,
    IReadOnlyList<Resource> Nodes,
    IReadOnlyList<GunTower> Guns);
