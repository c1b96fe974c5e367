using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Contact = Parkour.Engine.Physics.Collision;

namespace Parkour.Game.LevelObjects;

/// <summary>
/// A floor button: while anything stands on it the cap goes down and <see cref="OnPressed"/> is raised once it is
/// there; when the last body has left (and stayed off for a moment) the cap comes back and <see cref="OnReleased"/> is raised.
/// </summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class InGameButton : Component
{
    private const float c_ReleaseDelay = 0.05f;

    public Vec3 StartPosition;
    public GameObject? Toggle;
    public Vec3 Offset;
    public float Speed;
    public bool IsPressed;
    public bool IsReleased;
    public bool BeingPressed;
    public bool CanBeReleased;
    public bool IsReleased_NonFixedTime;
    public readonly GameEvent OnPressed = new();
    public readonly GameEvent OnReleased = new();

    // Everything standing on the button: the first of two bodies to step off must not release it.
    private readonly HashSet<Collider> m_OnButton = new();

    public int BodiesOn => m_OnButton.Count;

    protected override void Start()
    {
        StartPosition = Transform.Position;
        IsReleased = true; // it starts up: nothing to announce until it has been down
    }

    protected override void OnCollisionEnter(Contact collision) => BodyOn(collision.collider);
    protected override void OnCollisionExit(Contact collision) => BodyOff(collision.collider);
    protected override void OnTriggerEnter(Collider other) { if (!other.IsTrigger) BodyOn(other); }
    protected override void OnTriggerExit(Collider other) { if (!other.IsTrigger) BodyOff(other); }

    private void BodyOn(Collider body)
    {
        m_OnButton.Add(body);
        Pressed();
    }

    private void BodyOff(Collider body)
    {
        if (!m_OnButton.Remove(body) || m_OnButton.Count > 0) return;
        IsReleased_NonFixedTime = true;
        Invoke(Released, c_ReleaseDelay);
    }

    public void Pressed()
    {
        IsReleased_NonFixedTime = false;
        IsReleased = false;
        BeingPressed = true;
    }

    public void Released()
    {
        if (!IsReleased_NonFixedTime || m_OnButton.Count > 0) return;
        IsPressed = false;
        BeingPressed = false;
    }

    // The cap moves in physics steps, so a runner standing on it is carried down with it.
    protected override void FixedUpdate()
    {
        Transform? cap = Toggle?.Transform;
        if (cap == null) return;
        float step = Speed * Clock.FixedDeltaTime;
        if (BeingPressed)
        {
            Vec3 down = StartPosition + Offset;
            cap.Position = Vec3.MoveTowards(cap.Position, down, step);
            if (cap.Position == down && !IsPressed)
            {
                IsPressed = true;
                Runtime.Reports.Raise(RunEventKind.Pressed, Name);
                OnPressed.Invoke();
            }
        }
        else if (CanBeReleased)
        {
            cap.Position = Vec3.MoveTowards(cap.Position, StartPosition, step);
            if (cap.Position == StartPosition && !IsReleased)
            {
                IsReleased = true;
                OnReleased.Invoke();
            }
        }
    }

    protected override void OnDisable() => m_OnButton.Clear();
}
