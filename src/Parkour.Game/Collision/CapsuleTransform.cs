using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;

namespace Parkour.Game.Collision;

/// <summary>
/// Where the runner's capsule is and how it stands: centre, axis and the distance between its sphere centres.
/// The collider's live record writes every change straight to the runner's scene object; a copy never does,
/// so abilities can try a move on a copy and hand it back only when it fits.
/// </summary>
public sealed class CapsuleTransform
{
    /// <summary>The owning collider; until it has started, free-space tests answer "no" and nothing is written back.</summary>
    public ControlledCapsuleCollider? m_CapsuleCollider;
    public Vec3 m_Position;
    public Vec3 m_UpDirection;
    public float m_Length;
    public CapsuleResizeMethod m_LastResizeMethod;
    public bool m_IsCopy;

    public Vec3 GetPosition() => m_Position;
    public Vec3 GetUpDirection() => m_UpDirection;
    public float GetLength() => m_Length;
    public Vec3 GetRightDirection() => Vec3.Cross(m_UpDirection, Vec3.forward);
    /// <summary>The turn that stands the runner along its axis; worked out again only for an axis other than the last one, to the bit.</summary>
    public Quat GetRotation()
    {
        if (!BitExact.Same(m_UpDirection, m_RotationUp) || !m_HasRotation)
        {
            m_Rotation = Quat.LookRotation(Vec3.forward, m_UpDirection);
            m_RotationUp = m_UpDirection;
            m_HasRotation = true;
        }
        return m_Rotation;
    }

    private Quat m_Rotation;
    private Vec3 m_RotationUp;
    private bool m_HasRotation;

    /// <summary>The upper sphere centre; with a_UseOriginalLength, where it would be after standing back up to the default length.</summary>
    public Vec3 GetUpCenter(bool a_UseOriginalLength)
    {
        Vec3 current = m_Position + m_UpDirection * (m_Length * 0.5f);
        if (!a_UseOriginalLength || m_CapsuleCollider is not { } owner) return current;
        float defaultLength = owner.GetDefaultLength();
        if (m_Length == defaultLength) return current;
        switch (m_LastResizeMethod)
        {
            case CapsuleResizeMethod.FromCenter:
                return m_Position + m_UpDirection * (defaultLength * 0.5f);
            case CapsuleResizeMethod.FromBottom:
                return owner.CanBeResized(defaultLength, CapsuleResizeMethod.FromBottom)
                    ? GetDownCenter(false) + m_UpDirection * defaultLength
                    : current;
            default:
                // Standing up from the top keeps the upper centre where it is.
                return current;
        }
    }

    /// <summary>The lower sphere centre; with a_UseOriginalLength, where it would be after standing back up to the default length.</summary>
    public Vec3 GetDownCenter(bool a_UseOriginalLength)
    {
        Vec3 current = m_Position - m_UpDirection * (m_Length * 0.5f);
        if (!a_UseOriginalLength || m_CapsuleCollider is not { } owner) return current;
        float defaultLength = owner.GetDefaultLength();
        if (m_Length == defaultLength) return current;
        switch (m_LastResizeMethod)
        {
            case CapsuleResizeMethod.FromCenter:
                return m_Position - m_UpDirection * (defaultLength * 0.5f);
            case CapsuleResizeMethod.FromTop:
                return owner.CanBeResized(defaultLength, CapsuleResizeMethod.FromTop)
                    ? GetUpCenter(false) - m_UpDirection * defaultLength
                    : current;
            default:
                return current;
        }
    }

    public void SetPosition(Vec3 a_Position)
    {
        m_Position = a_Position;
        WritePosition();
    }

    public void Move(Vec3 a_Movement)
    {
        m_Position += a_Movement;
        WritePosition();
    }

    public void SetUpDirection(Vec3 a_NewUpDirection)
    {
        m_UpDirection = a_NewUpDirection;
        WriteRotation();
    }

    /// <summary>Translates the capsule so that its upper sphere centre lands on a_Position.</summary>
    public void SetUpCenter(Vec3 a_Position)
    {
        m_Position += a_Position - GetUpCenter(false);
        WritePosition();
        WriteRotation();
    }

    /// <summary>Translates the capsule so that its lower sphere centre lands on a_Position.</summary>
    public void SetDownCenter(Vec3 a_Position)
    {
        m_Position += a_Position - GetDownCenter(false);
        WritePosition();
        WriteRotation();
    }

    public void Rotate(Vec3 a_NewUpDirection, RotateMethod a_Method)
    {
        Vec3 pivot = a_Method switch
        {
            RotateMethod.FromBottom => GetDownCenter(false),
            RotateMethod.FromTop => GetUpCenter(false),
            _ => m_Position,
        };
        Quat q = Quat.FromToRotation(m_UpDirection, a_NewUpDirection);
        m_Position = pivot + q * (m_Position - pivot);
        m_UpDirection = a_NewUpDirection;
        WritePosition();
        WriteRotation();
    }

    /// <summary>Changes the length; a_RestoreMethod (or a_Method when it is None) is how a return to the default length is made.</summary>
    public void SetLength(float a_Length, CapsuleResizeMethod a_Method, CapsuleResizeMethod a_RestoreMethod)
    {
        if (a_Method == CapsuleResizeMethod.FromTop)
            m_Position = GetUpCenter(false) - m_UpDirection * (a_Length * 0.5f);
        else if (a_Method == CapsuleResizeMethod.FromBottom)
            m_Position = GetDownCenter(false) + m_UpDirection * (a_Length * 0.5f);
        m_LastResizeMethod = a_RestoreMethod == CapsuleResizeMethod.None ? a_Method : a_RestoreMethod;
        m_Length = a_Length;
        WritePosition();
    }

    /// <summary>Takes every value of another record except whether it is a copy.</summary>
    public void OverrideValues(CapsuleTransform a_ToCopyFrom)
    {
        m_CapsuleCollider = a_ToCopyFrom.m_CapsuleCollider;
        m_Position = a_ToCopyFrom.m_Position;
        m_UpDirection = a_ToCopyFrom.m_UpDirection;
        m_Length = a_ToCopyFrom.m_Length;
        m_LastResizeMethod = a_ToCopyFrom.m_LastResizeMethod;
        WritePosition();
        WriteRotation();
    }

    public CapsuleTransform CreateCopy()
    {
        var copy = new CapsuleTransform();
        CopyInto(copy);
        return copy;
    }

    /// <summary>Makes an existing record a copy of this one, exactly as <see cref="CreateCopy"/> would build it.</summary>
    internal void CopyInto(CapsuleTransform a_Target)
    {
        a_Target.m_IsCopy = false;
        a_Target.OverrideValues(this);
        a_Target.m_IsCopy = true;
    }

    public bool CanExistHere()
    {
        if (m_CapsuleCollider is not { } owner) return false;
        return !Overlaps(owner, GetDownCenter(false), GetUpCenter(false), owner.GetRadius() - owner.GetRotateCastMargin());
    }

    /// <summary>Whether something reaches into the capsule's core of the given radius.</summary>
    public bool IsBeingSquished(float a_SquishRadius)
        => m_CapsuleCollider is { } owner && Overlaps(owner, GetDownCenter(false), GetUpCenter(false), a_SquishRadius);

    /// <summary>Sweeps from a margin behind the capsule, so anything just behind it blocks as well as anything ahead.</summary>
    public bool CanMove(Vec3 a_Movement, bool a_UseMargin)
    {
        if (m_CapsuleCollider is not { } owner) return false;
        float d = a_Movement.magnitude;
        Vec3 dir = a_Movement.normalized;
        float m = owner.GetMovementCapsuleCastMargin();
        Vec3 back = -dir * m;
        float r = a_UseMargin ? owner.GetRadius() - owner.GetOptionalMoveCastMargin() : owner.GetRadius();
        List<CastHit> hits = owner.MoveTestHits;
        hits.Clear();
        owner.Physics.CapsuleCastAll(GetDownCenter(false) + back, GetUpCenter(false) + back, r, dir, d + m, hits, owner.m_LayerMask);
        // Something the backed-off start already overlaps but the capsule itself does not is behind it (the wall
        // it hangs on): moving away from it is free. Hits along the sweep, or an overlap of the capsule, block.
        bool overlapsHere = false, checkedHere = false;
        foreach (CastHit hit in hits)
        {
            if (hit.distance > 0f) return false;
            if (!checkedHere)
            {
                overlapsHere = Overlaps(owner, GetDownCenter(false), GetUpCenter(false), r);
                checkedHere = true;
            }
            if (overlapsHere) return false;
        }
        return true;
    }

    public bool CanRotate(Vec3 a_NewUpDirection, RotateMethod a_Method)
    {
        if (m_CapsuleCollider is not { } owner) return false;
        Vec3 n = a_NewUpDirection.normalized;
        float r = owner.GetRadius() - owner.GetRotateCastMargin();
        switch (a_Method)
        {
            case RotateMethod.FromBottom:
            {
                Vec3 down = GetDownCenter(false);
                return !Overlaps(owner, down, down + n * m_Length, r);
            }
            case RotateMethod.FromTop:
            {
                Vec3 up = GetUpCenter(false);
                return !Overlaps(owner, up - n * m_Length, up, r);
            }
            default:
                // Turning about the centre only needs the sphere at the centre to be free.
                return !Overlaps(owner, m_Position, m_Position, r);
        }
    }

    /// <summary>Whether the capsule could take the given length, tested along the owner's live axis.</summary>
    public bool CanBeResized(float a_Length, CapsuleResizeMethod a_Method)
    {
        if (m_CapsuleCollider is not { } owner) return a_Method is not (CapsuleResizeMethod.FromTop or CapsuleResizeMethod.FromBottom or CapsuleResizeMethod.FromCenter);
        CapsuleTransform live = owner.LiveCapsuleTransform;
        Vec3 u = live.m_UpDirection;
        float shrunk = owner.GetRadius() - owner.GetResizeCastMargin();
        switch (a_Method)
        {
            case CapsuleResizeMethod.FromTop:
            {
                Vec3 top = live.GetUpCenter(false);
                return !Overlaps(owner, top, top - u * a_Length, shrunk);
            }
            case CapsuleResizeMethod.FromBottom:
            {
                Vec3 bottom = live.GetDownCenter(false);
                return !Overlaps(owner, bottom, bottom + u * a_Length, shrunk);
            }
            case CapsuleResizeMethod.FromCenter:
                return !Overlaps(owner, m_Position - u * (a_Length * 0.5f), m_Position + u * (a_Length * 0.5f), owner.GetRadius());
            default:
                return true;
        }
    }

    private static bool Overlaps(ControlledCapsuleCollider a_Owner, Vec3 a_P1, Vec3 a_P2, float a_Radius)
        => a_Owner.Physics.CheckCapsule(a_P1, a_P2, a_Radius, a_Owner.m_LayerMask);

    private void WritePosition()
    {
        if (m_IsCopy || m_CapsuleCollider == null) return;
        m_CapsuleCollider.Transform.Position = m_Position;
    }

    private void WriteRotation()
    {
        if (m_IsCopy || m_CapsuleCollider == null) return;
        m_CapsuleCollider.Transform.Rotation = GetRotation();
    }
}
