/*
 * Sweeps the level once per sort of part and merges what each one gives, takes or swaps into a
 * single set, so a kind met in several places counts once and the caller supplies the order, as
 * the drop legend does.
 */
using Stockade.Reading;

namespace Stockade.Game.Counters;

/// <summary>The drop kinds a level deals in, hidden parts included, read through the level's model.</summary>
public static class LevelKinds
{
    public static HashSet<IDropKind> Of(ILevel level)
    {
        var kinds = new HashSet<IDropKind>();
        foreach (var node in All<IResourceNode>(level))
            kinds.Add(node.Yield);
        foreach (var site in All<ISite>(level))
        {
            // Needs are read for each level index, so a site with 3 levels adds those of 0, 1 and
            // 2, whatever has been built.
            for (var i = 0; i < site.Levels; i++)
            {
                foreach (var need in site.NeedsOfLevel(i))
                    kinds.Add(need.Kind);
            }
        }
        foreach (var building in All<IProcessingBuilding>(level))
        {
            // A building without an input still adds its output.
            if (building.InputKind is { } input)
                kinds.Add(input);
            kinds.Add(building.Output);
        }
        foreach (var shop in All<IShop>(level))
        {
            foreach (var deal in shop.Deals)
            {
                kinds.Add(deal.Sell.Kind);
                kinds.Add(deal.Buy.Kind);
            }
        }
        foreach (var tower in All<IGunTower>(level))
        {
            if (tower.AmmoKind is { } ammo)
                kinds.Add(ammo);
        }
        // Crate kinds count even if the level has no crate spot, unlike in the level checks.
        if (level.FindFirst<ILevelFlow>(alsoHidden: true) is { } flow)
        {
            foreach (var crate in flow.CrateKinds)
                kinds.Add(crate);
        }
        return kinds;
    }

    private static List<T> All<T>(ILevel level) where T : class
    {
        var found = new List<T>();
        level.FindAll(found, alsoHidden: true);
        return found;
    }
}
