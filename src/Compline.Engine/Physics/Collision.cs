// What a collision notice tells the receiving component about the other side. The engine
// reuses one instance for every notice, so read what you need inside the callback and do
// not keep the object (keeping its Collider, GameObject or Transform is fine).
using System.Numerics;

namespace Compline.Engine;

public sealed class Collision
{
    internal const int MaxContacts = 4;
    readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's body, if it belongs to one.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The object that carries the other collider.</summary>
    public GameObject GameObject => Collider.gameObject;

    /// <summary>The other body's transform when there is one, else the other collider's.</summary>
    public Transform Transform => Rigidbody is { } rb ? rb.transform : Collider.transform;

    /// <summary>Velocity of the other side relative to this one when the contact began (linear, world space).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total impulse the contact applied in the last step, pushing this side (world space).</summary>
    public Vector3 Impulse { get; private set; }

    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index), $"the collision has {ContactCount} contact points");
        return _contacts[index];
    }

    /// <summary>Copies the contact points into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetContacts(Span<ContactPoint> into)
    {
        int n = Math.Min(into.Length, ContactCount);
        for (int i = 0; i < n; i++) into[i] = _contacts[i];
        return n;
    }

    internal void Reset(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity)
    {
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        Impulse = Vector3.Zero;
        ContactCount = 0;
    }

    internal void AddContact(in ContactPoint p, Vector3 impulse)
    {
        Impulse += impulse;
        if (ContactCount < MaxContacts) _contacts[ContactCount++] = p;
    }
}
