/*
 * Start collects the spikes once, and each StartMoving call runs its own timed Sequence over that
 * list, without checking for one still running.
 */
using System.Collections;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>Fires its row of spikes (its direct children) one after another, then pulls them back in the same order.</summary>
public sealed class SpikesController : Component
{
    public List<Spikes> spikes = new();
    public float delay;
    public float startTime;
    public float returnCenterTime;

    protected override void Start()
    {
        spikes.Clear();
        foreach (Transform child in Transform.Children)
            if (child.GameObject.GetComponent<Spikes>() is { } spike) spikes.Add(spike);
    }

    public void StartMoving() => StartCoroutine(Sequence());

    private IEnumerator Sequence()
    {
        yield return new WaitForSeconds(startTime);
        foreach (Spikes spike in spikes)
        {
            if (spike.IsAlive()) spike.startMoving();
            yield return new WaitForSeconds(delay);
        }
        // The loop above also waits after its last spike: with three spikes, startTime 0.5 and
        // delay 0.2, shots come at about 0.5, 0.7 and 0.9, and this wait begins at 1.1.
        yield return new WaitForSeconds(returnCenterTime);
        foreach (Spikes spike in spikes)
        {
            if (spike.IsAlive()) spike.ReturnToCenter();
            yield return new WaitForSeconds(delay);
        }
    }
}
