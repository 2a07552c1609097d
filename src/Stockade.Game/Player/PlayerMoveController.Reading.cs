using Stockade.Reading;

namespace Stockade.Game.Player;

/// <summary>The character as the read model shows it: its health, its reach and what it carries.</summary>
public sealed partial class PlayerMoveController : ICharacter
{
    float ICharacter.Hp => currentHp;

    float ICharacter.FullHp => upgradedHp;

    float ICharacter.AttackDistance => attackDistance;

    float ICharacter.HarvestDistance => collectDistance;

    float ICharacter.PickUpRadius => collectDropRadius;

    int ICharacter.StackSize => stackItems.Count;

    int ICharacter.Carried(IDropKind kind) => kind is DropInfo info && store.TryGetValue(info, out var count) ? count : 0;

    IEnumerable<DropAmount> ICharacter.Carrying => store.Select(static p => new DropAmount(p.Key, p.Value));
}
