using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Physics;

/// <summary>
/// What <see cref="PhysicsWorld"/> keeps per collider between steps: where it is in the Aether world and the
/// grid, the shape and transform it last synchronised, and the settings it last applied. The collider
/// component only carries it; the world alone reads and writes it.
/// </summary>
internal sealed class ColliderState
{
    internal bool InWorld;
    internal int Id;
    internal Rigidbody? Body;
    internal GameObject? SyncedParent;
    internal Quad Shape;
    internal Quad PrevShape;
    internal bool Swept;
    /// <summary>The cells the grid holds it in (state 1), or its list of wide colliders (2), or nowhere (0).</summary>
    internal int GridX0, GridY0, GridX1, GridY1, GridState, GridMark;
    /// <summary>Where this collider sits in each grid cell list it is in, so leaving a crowded cell costs no search.</summary>
    internal int[]? GridSlots;
    /// <summary>Counted as a trigger by the trigger pass (as of the last step).</summary>
    internal bool InTriggerSet;
    internal Affine2 SyncedMatrix;
    /// <summary>The object's transform version when <see cref="SyncedMatrix"/> was read.</summary>
    internal int SyncedVersion = -1;
    /// <summary>Shape, sweep or binding changed since the last trigger pass, so its trigger pairs are looked at again.</summary>
    internal bool PassDirty;
    /// <summary>PrevShape still holds the position before the last step's motion.</summary>
    internal bool PrevDiffers;
    internal bool HasSynced;
    internal nkast.Aether.Physics2D.Dynamics.Fixture? Fixture;
    internal nkast.Aether.Physics2D.Dynamics.Body? OwnBody;
    internal bool NeedsRebuild;
    internal bool AppliedTrigger;
    internal int AppliedLayer;
    internal float AppliedFriction, AppliedBounciness;
    internal Vector2 AppliedSize, AppliedOffset;
    internal float RelA, RelB, RelC, RelD, RelTx, RelTy;
    internal int ListIndex = -1;
    internal int SeamVersion = -1, SeamKnown, SeamCovered;
}

/// <summary>What <see cref="PhysicsWorld"/> keeps per body between steps, as <see cref="ColliderState"/> does per collider.</summary>
internal sealed class BodyState
{
    /// <summary>The body's world position at the start and at the end of the last physics step.</summary>
    internal Vector2 DrawFrom, DrawTo;
    internal bool DrawValid;

    internal bool InWorld;
    internal nkast.Aether.Physics2D.Dynamics.Body? Aether;
    internal readonly List<Collider> Colliders = new();
    internal BodyKind AppliedKind;
    internal bool AppliedFixedRotation;
    internal float AppliedMass;
    internal bool MassDirty;
    internal Vector2 FrameP;
    internal float FrameAngle;
    internal Vector2 SyncedP;
    internal float SyncedAngle;
    /// <summary>The object's transform version when its position and angle were last read.</summary>
    internal int SeenVersion = -1;
    internal Vector2 SeenP;
    internal float SeenAngle;
    internal float BodyRotation;
    internal Vector2 WrittenVelocity;
    internal float WrittenAngular;
    internal float ExtentX = 1f, ExtentY = 1f;
    internal int ListIndex = -1;
}
