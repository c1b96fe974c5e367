/*
 * Runs work for components at a later time: delayed or repeating method calls, and routines
 * written as enumerators that pause at each yield. Invoke and Start queue the work, and
 * RunDelayedCalls, RunRoutines and RunAfterFixedStep go over a snapshot of the queue, so a
 * callback may add, cancel or stop work during the pass. Advance runs a routine to its next pause
 * and stores what it waits for in the Routine, which IsReady reads on later passes. Cancelling or
 * stopping sets a flag on the item, and a running pass checks it before running that item.
 */
using System.Collections;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Core;

/// <summary>A running resumable routine; a handle to stop it.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body) { Owner = owner; Stack.Push(body); }
    internal Component Owner { get; }
    /// <summary>
    /// The innermost enumerator is on top: a yielded enumerator is pushed, and once it ends the one
    /// below goes on.
    /// </summary>
    internal Stack<IEnumerator> Stack { get; } = new();
    /// <summary>
    /// Negative infinity passes the clock checks in IsReady, so a routine not waiting on a time is
    /// not held up by one.
    /// </summary>
    internal float ResumeGameTime = float.NegativeInfinity;
    internal float ResumeRealTime = float.NegativeInfinity;
    internal int ResumeFrame;
    internal bool WaitFixed;
    internal Func<bool>? Condition;
    internal Routine? WaitingFor;
    /// <summary>
    /// Also set when the routine is stopped, fails or loses its owner, so a routine waiting for
    /// this one goes on in those cases too.
    /// </summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Delayed calls and resumable routines, run each frame after the per-frame work.</summary>
public sealed class Scheduler
{
    private sealed class DelayedCall
    {
        public Component Owner = null!;
        public Action Method = null!;
        public string Name = "";
        public float DueTime;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly Runtime m_Runtime;
    private readonly List<DelayedCall> m_Calls = new();
    private readonly List<Routine> m_Routines = new();
    private readonly List<Routine> m_RoutineSnapshot = new();
    private readonly List<DelayedCall> m_CallSnapshot = new();
    // Calls done or cancelled, kept for the next Invoke: hazards that schedule all level long build only their first few.
    private readonly Stack<DelayedCall> m_SpareCalls = new();
    // Calls dropped while the due ones run: the running pass may still hold them, so they are kept once it ends.
    private readonly List<DelayedCall> m_DroppedWhileRunning = new();
    private bool m_RunningCalls;

    internal Scheduler(Runtime runtime) { m_Runtime = runtime; }

    private GameClock Clock => m_Runtime.Clock;

    public void Invoke(Component owner, Action method, float delay, float repeat)
    {
        // A spare still holds values from its last use, so each field is set again below.
        DelayedCall call = m_SpareCalls.Count > 0 ? m_SpareCalls.Pop() : new DelayedCall();
        call.Owner = owner;
        call.Method = method;
        // CancelInvoke and IsInvoking match on this name, so only a method whose name the caller
        // knows can be addressed alone.
        call.Name = method.Method.Name;
        call.DueTime = Clock.FrameTime + MathF.Max(0f, delay);
        call.Repeat = repeat;
        call.Cancelled = false;
        m_Calls.Add(call);
    }

    /// <summary>
    /// A null name cancels every call of the owner. The loop only sets flags, because taking
    /// entries out would break the enumeration.
    /// </summary>
    public void CancelInvoke(Component owner, string? name)
    {
        foreach (DelayedCall c in m_Calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
        DropCancelled();
    }

    // Takes the cancelled calls out, in order, and keeps them for reuse.
    private void DropCancelled()
    {
        // Kept calls slide down over the dropped ones: with A, B, C and B cancelled, C moves to
        // index 1 and the last slot is cut off.
        int kept = 0;
        for (int i = 0; i < m_Calls.Count; i++)
        {
            DelayedCall c = m_Calls[i];
            if (!c.Cancelled) m_Calls[kept++] = c;
            else if (m_RunningCalls) m_DroppedWhileRunning.Add(c);
            else Keep(c);
        }
        m_Calls.RemoveRange(kept, m_Calls.Count - kept);
    }

    /// <summary>
    /// Clearing the references keeps a spare from holding its old component and delegate in memory.
    /// </summary>
    private void Keep(DelayedCall c)
    {
        c.Owner = null!;
        c.Method = null!;
        m_SpareCalls.Push(c);
    }

    public bool IsInvoking(Component owner, string name)
    {
        foreach (DelayedCall c in m_Calls)
            if (c.Owner == owner && c.Name == name && !c.Cancelled) return true;
        return false;
    }

    /// <summary>
    /// The returned routine may already be done: its owner was inactive, or its body ended or
    /// failed in the first stretch.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            m_Runtime.Log.Error($"Routine could not start: {owner.Name} is inactive");
            r.IsDone = true;
            return r;
        }
        // Listed before it advances, so a StopAll made by the body itself finds it.
        m_Routines.Add(r);
        Advance(r); // the first stretch runs at once
        return r;
    }

    public void Stop(Routine r)
    {
        r.IsDone = true;
        m_Routines.Remove(r);
    }

    public void StopAll(Component owner)
    {
        foreach (Routine r in m_Routines)
            if (r.Owner == owner) r.IsDone = true;
        m_Routines.RemoveAll(r => r.IsDone);
    }

    /// <summary>Stops everything belonging to a component that is gone or whose object went inactive.</summary>
    internal void Forget(Component owner, bool delayedCallsToo)
    {
        StopAll(owner);
        if (delayedCallsToo) CancelInvoke(owner, null);
    }

    /// <summary>
    /// A call added by a callback is not in the snapshot, so it runs in a later pass at the
    /// earliest, even with no delay.
    /// </summary>
    internal void RunDelayedCalls()
    {
        if (m_Calls.Count == 0) return;
        m_CallSnapshot.Clear();
        m_CallSnapshot.AddRange(m_Calls);
        float now = Clock.FrameTime;
        m_RunningCalls = true;
        try
        {
            foreach (DelayedCall c in m_CallSnapshot)
            {
                if (c.Cancelled || c.DueTime > now) continue;
                if (c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
                // The due time stays as it is, so an overdue call runs in the first pass that
                // finds its object active.
                if (!c.Owner.GameObject.ActiveInHierarchy) continue; // waits until its object is back
                // Settled before the method runs, so a cancel made inside it is not overwritten,
                // and a one-shot that throws is not run again. Adding to the due time rather than
                // to now keeps the rhythm: due at 1.0 with repeat 0.5 and run at 1.2, it is next
                // due at 1.5.
                if (c.Repeat > 0f) c.DueTime += c.Repeat;
                else c.Cancelled = true;
                c.Method();
            }
        }
        finally
        {
            // Reached also when a method throws; due calls not yet run stay queued for the next
            // pass. The flag and snapshot are cleared first, as nothing may hold the calls once
            // they become spares.
            m_RunningCalls = false;
            m_CallSnapshot.Clear();
            DropCancelled();
            foreach (DelayedCall c in m_DroppedWhileRunning) Keep(c);
            m_DroppedWhileRunning.Clear();
        }
    }

    internal void RunRoutines() => RunWhere(fixedStep: false);

    internal void RunAfterFixedStep() => RunWhere(fixedStep: true);

    private void RunWhere(bool fixedStep)
    {
        if (m_Routines.Count == 0 || !AnyToLookAt(fixedStep)) return;
        m_RoutineSnapshot.Clear();
        m_RoutineSnapshot.AddRange(m_Routines);
        foreach (Routine r in m_RoutineSnapshot)
        {
            if (r.IsDone) continue;
            // Routines waiting for a fixed step move only in the fixed pass, and the others only
            // in the per-frame pass.
            if (r.WaitFixed != fixedStep) continue;
            if (r.Owner.IsDestroyed) { r.IsDone = true; continue; }
            if (!IsReady(r)) continue;
            Advance(r);
        }
        m_Routines.RemoveAll(r => r.IsDone);
    }

    // Most frames every routine is still waiting out a time or a frame: then there is nothing to run or drop.
    // Conditions are not asked here, so a routine waiting on one is asked exactly once a frame, as always.
    private bool AnyToLookAt(bool fixedStep)
    {
        foreach (Routine r in m_Routines)
        {
            // Finished or orphaned routines count as work, so that the pass goes ahead and can
            // remove them.
            if (r.IsDone || r.Owner.IsDestroyed) return true;
            if (r.WaitFixed != fixedStep) continue;
            if (r.WaitingFor != null && !r.WaitingFor.IsDone) continue;
            if (Clock.FrameCount < r.ResumeFrame || Clock.FrameTime < r.ResumeGameTime || Clock.RealTime < r.ResumeRealTime) continue;
            return true;
        }
        return false;
    }

    private bool IsReady(Routine r)
    {
        if (r.WaitingFor != null && !r.WaitingFor.IsDone) return false;
        if (Clock.FrameCount < r.ResumeFrame) return false;
        if (Clock.FrameTime < r.ResumeGameTime) return false;
        if (Clock.RealTime < r.ResumeRealTime) return false;
        // Asked last, so the condition's code runs only once the other waits are over.
        if (r.Condition != null && !r.Condition()) return false;
        return true;
    }

    private void Advance(Routine r)
    {
        // The old wait is wiped first, since the next yield sets only the fields for its own kind.
        r.WaitingFor = null;
        r.Condition = null;
        r.WaitFixed = false;
        r.ResumeGameTime = float.NegativeInfinity;
        r.ResumeRealTime = float.NegativeInfinity;
        r.ResumeFrame = 0;
        while (r.Stack.Count > 0)
        {
            IEnumerator top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // A throwing body ends only its own routine; the pass goes on with the others.
                m_Runtime.Log.Error($"Routine on {r.Owner} failed: {e.Message}");
                r.IsDone = true;
                return;
            }
            if (r.IsDone) return; // stopped from inside
            // The enclosing enumerator resumes in the same pass, without losing a frame.
            if (!more) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                // Counting frames stops a routine started before this frame's pass from resuming
                // within the same frame.
                case null: r.ResumeFrame = Clock.FrameCount + 1; return;
                case WaitForSeconds w: r.ResumeGameTime = Clock.FrameTime + w.Seconds; return;
                case WaitForRealSeconds w: r.ResumeRealTime = Clock.RealTime + w.Seconds; return;
                case WaitForFixedStep: r.WaitFixed = true; return;
                // A condition that already holds costs no wait: the loop moves straight on to the
                // body's next stretch.
                case WaitUntil u: r.Condition = u.Condition; if (u.Condition()) continue; return;
                case Routine other: r.WaitingFor = other; if (other.IsDone) continue; return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                default: r.ResumeFrame = Clock.FrameCount + 1; return;
            }
        }
        r.IsDone = true;
    }
}
