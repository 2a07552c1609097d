using Stockade.Game.Airdrops;
using Stockade.Game.Combat;
using Stockade.Game.Construction;
using Stockade.Game.Level;
using Stockade.Game.Player;
using Stockade.Game.Processing;
using Stockade.Game.Resources;
using Stockade.Game.Shop;
using Stockade.Game.Tutorial;

namespace Stockade.Game.Tests.Model;

/// <summary>
/// A level is searched by the model's kinds of part, and what a search finds is what the game's
/// component of that kind is: a second kind of component taking on the same part would be found
/// with it, and change what the autoplayer, the dump and the level checks read.
/// </summary>
public class PartKindsTests
{
    public static TheoryData<Type, Type> Kinds => new()
    {
        { typeof(ICharacter), typeof(PlayerMoveController) },
        { typeof(IPlayerBase), typeof(PlayerBase) },
        { typeof(IEnemy), typeof(Enemy) },
        { typeof(IWalker), typeof(WalkableEnemy) },
        { typeof(ISite), typeof(TakeDrop) },
        { typeof(IResourceNode), typeof(Resource) },
        { typeof(IDrop), typeof(DropObject) },
        { typeof(IProcessingBuilding), typeof(DropProcessingBuild) },
        { typeof(IProcessingInput), typeof(DropProcessingBuildInput) },
        { typeof(IProcessingOutput), typeof(DropProcessingBuildOutput) },
        { typeof(IShop), typeof(ShopTrigger) },
        { typeof(ICrateSpot), typeof(AirdropPoint) },
        { typeof(IEnemyBase), typeof(EnemyBase) },
        { typeof(ITower), typeof(Tower) },
        { typeof(IGunTower), typeof(GunTower) },
        { typeof(IPortal), typeof(Portal) },
        { typeof(ISpawnPoint), typeof(EnemySpawnPoint) },
        { typeof(ILevelFlow), typeof(LevelController) },
        { typeof(ITutorial), typeof(TutorialController) },
        { typeof(IHud), typeof(LevelUIController) },
        { typeof(IUpgrades), typeof(UpgradeController) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_part_is_one_kind_of_component(Type part, Type component)
    {
        var implementing = typeof(GameContent).Assembly.GetTypes()
            .Where(t => t is { IsClass: true } && part.IsAssignableFrom(t))
            .ToList();

        Assert.Contains(component, implementing);
        Assert.All(implementing, t => Assert.True(component.IsAssignableFrom(t), $"{t.Name} is a {part.Name} but no {component.Name}"));
    }
}
