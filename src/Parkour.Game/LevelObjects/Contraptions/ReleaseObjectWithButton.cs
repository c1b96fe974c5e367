using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>A dispenser: each press releases a copy of its object, up to a number alive at once, no faster than its delay.</summary>
public sealed class ReleaseObjectWithButton : Component
{
    public IObjectTemplate? ToBeInstantiated;
    public int MaxOfInstances;
    public List<GameObject>? Instances;
    public Transform? PositionToBeInstantiated;
    public float Delay;
    public float TimeInstantiateNext;

    public void Pressed()
    {
        Instances ??= new List<GameObject>();
        Instances.RemoveAll(go => !go.IsAlive());
        if (Instances.Count >= MaxOfInstances || Clock.Time < TimeInstantiateNext) return;
        if (ToBeInstantiated == null) return;
        TimeInstantiateNext = Clock.Time + Delay;
        Vec3 at = PositionToBeInstantiated != null ? PositionToBeInstantiated.Position : Transform.Position;
        Instances.Add(Runtime.Instantiate(ToBeInstantiated, at, Quat.identity));
    }
}
