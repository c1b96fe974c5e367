using System.Collections;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Game.LevelObjects;

/// <summary>
/// Swings its head between a rest and a hit position: rest, wait, strike, wait, again. It raises <see cref="OnLift"/>
/// when the head is up and <see cref="OnStrike"/> when it lands, so race bots can time it.
/// </summary>
public sealed class Hammer : Component
{
    public GameObject? hammer;
    public Transform? RestPos;
    public Transform? HitPos;
    public float RestSpeed;
    public float HitSpeed;
    public float RestDelay;
    public float HitDelay;
    public float StartTime;
    public bool ShouldMove;
    public bool CoroutineRunning;

    public readonly GameEvent OnLift = new();
    public readonly GameEvent OnStrike = new();

    private Routine? m_Routine;
    // The waits are kept, so a cycling hammer allocates nothing.
    private WaitForRealSeconds? m_HitWait, m_RestWait;

    protected override void Start()
    {
        ShouldMove = true;
        m_Routine = StartCoroutine(Cycle());
    }

    protected override void OnDisable() => CoroutineRunning = false;

    public void StartMoving()
    {
        if (CoroutineRunning) return;
        ShouldMove = true;
        StopCoroutine(m_Routine);
        m_Routine = StartCoroutine(Cycle());
        Invoke(StopMoving, 0.3f);
    }

    public void StopMoving() => ShouldMove = false;

    private IEnumerator Cycle()
    {
        while (Clock.FrameTime < StartTime) yield return null;
        CoroutineRunning = true;
        Log.Info(Name + " started moving at: " + Clock.FrameTime);
        Transform? head = hammer?.Transform;
        if (head == null || RestPos == null || HitPos == null)
        {
            CoroutineRunning = false;
            yield break;
        }
        while (ShouldMove)
        {
            while (head.Position != RestPos.Position)
            {
                head.Position = Vec3.MoveTowards(head.Position, RestPos.Position, RestSpeed * Clock.FrameDeltaTime);
                yield return null;
            }
            // Up and about to wait: the moment a bot can run under it.
            OnLift.Invoke();
            yield return Wait(ref m_HitWait, HitDelay);
            while (head.Position != HitPos.Position)
            {
                head.Position = Vec3.MoveTowards(head.Position, HitPos.Position, HitSpeed * Clock.FrameDeltaTime);
                yield return null;
            }
            OnStrike.Invoke();
            if (!ShouldMove) break;
            yield return Wait(ref m_RestWait, RestDelay);
        }
        // However the cycle ends, a later StartMoving must be able to run it again.
        CoroutineRunning = false;
    }

    private static WaitForRealSeconds Wait(ref WaitForRealSeconds? kept, float seconds)
    {
        if (kept == null || kept.Seconds != seconds) kept = new WaitForRealSeconds(seconds);
        return kept;
    }
}
