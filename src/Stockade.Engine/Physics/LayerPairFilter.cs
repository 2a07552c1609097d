using Jitter2.Collision;
using Stockade.Engine.Content;

namespace Stockade.Engine.Physics;

/// <summary>Triggers collide with nothing, and layers the project keeps apart pass through each other.</summary>
internal sealed class LayerPairFilter(ProjectSettings project) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IOwnedShape { Owner: var a } || proxyB is not IOwnedShape { Owner: var b })
            return true;
        return !a.IsTrigger && !b.IsTrigger && project.LayersCollide(a.Layer, b.Layer);
    }
}
