using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// A solid contact as one side sees it: the other object, its collider and rigid body, up to
/// four contact points and the total impulse of the step. The record is reused by the engine;
/// keep what you need, not the record.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] contacts = new ContactPoint[4];

    /// <summary>The other object: the one holding the other rigid body, or the other collider's when it has none.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Collider Collider { get; internal set; } = null!;

    public RigidBody? RigidBody { get; internal set; }

    /// <summary>
    /// Total impulse of the contact in the last physics step (world space): the push this side
    /// received along the contact normals, summed over the solver's substeps. Its length is the
    /// strength of a hit; zero in an exit record.
    /// </summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>This side's velocity minus the other's, as they were before the step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; internal set; }

    /// <summary>Forgets the other side and the contact points (a pooled record keeps no object alive).</summary>
    internal void Clear()
    {
        SceneObject = null!;
        Collider = null!;
        RigidBody = null;
        ContactCount = 0;
        Impulse = Vector3.Zero;
        RelativeVelocity = Vector3.Zero;
        Array.Clear(contacts);
    }

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, ContactCount);

    /// <summary>Builds a record by hand (tests, tools).</summary>
    public static Collision Create(Collider other, Vector3 impulse, params ContactPoint[] points)
    {
        var c = new Collision
        {
            Collider = other,
            RigidBody = other.AttachedRigidBody,
            SceneObject = other.AttachedRigidBody?.SceneObject ?? other.SceneObject,
            Impulse = impulse,
        };
        c.SetContacts(points);
        return c;
    }

    internal void SetContacts(ReadOnlySpan<ContactPoint> points)
    {
        // The physics world reports up to four points; a hand-built record may hold more.
        if (points.Length > contacts.Length) contacts = new ContactPoint[points.Length];
        points.CopyTo(contacts);
        ContactCount = points.Length;
    }
}
