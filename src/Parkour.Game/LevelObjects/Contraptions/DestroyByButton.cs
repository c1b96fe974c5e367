using Parkour.Engine.Core;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>Destroys its objects (a wall in the way) after a delay.</summary>
public sealed class DestroyByButton : Component
{
    public GameObject[] ToBeDestroyed = [];

    public void Destroy(float t)
    {
        foreach (GameObject go in ToBeDestroyed)
            if (go.IsAlive()) Runtime.Destroy(go, t);
    }
}
