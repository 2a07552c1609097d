namespace Stockade.Autoplay.Sources;

/// <summary>A shop's deal that gives the kind: go and buy it when its price is carried, else fetch the price.</summary>
internal sealed class DealSource : IDropSource
{
    public AutoplayGoal? Offer(GatherQuery query, IGathering gathering)
    {
        var (view, kind, count, now, _) = query;
        foreach (var shop in view.Shops)
        {
            if (gathering.IsAvoided(shop, now))
                continue;
            var deals = shop.Deals;
            for (var d = 0; d < deals.Count; d++)
            {
                var deal = deals[d];
                var (sell, buy) = (deal.Sell, deal.Buy);
                if (!ReferenceEquals(buy.Kind, kind) || sell.Count <= 0 || buy.Count <= 0)
                    continue;
                if (view.Carried(sell.Kind) >= sell.Count)
                {
                    gathering.BeginShopErrand(kind, count);
                    return new AutoplayGoal($"buying {kind.Name}", GoalKind.Enter, shop.Volume.Centre, 0.5f, shop) { Volume = shop.Volume };
                }
                // Enough of the price for as many deals as it takes to get the count.
                var price = sell.Count * ((count + buy.Count - 1) / buy.Count) - view.Carried(sell.Kind);
                if (query.Deeper(sell.Kind, price) is { } deeper && gathering.Gather(deeper) is { } more)
                    return more;
            }
        }
        return null;
    }
}
