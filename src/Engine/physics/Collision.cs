using System.Numerics;

namespace Engine;

/// <summary>
/// A collision that began during <see cref="Physics.simulate"/>, as reported to one side. The members
/// describe the other side; the contact points name this side as <see cref="ContactPoint.thisCollider"/>.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        collider = other;
        this.relativeVelocity = relativeVelocity;
        _contacts = contacts;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of this side relative to the other when the contact began (this minus other).</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>The contact points (a copy; the collision keeps its own).</summary>
    public ContactPoint[] contacts => (ContactPoint[])_contacts.Clone();

    public int contactCount => _contacts.Length;

    public ContactPoint GetContact(int index) => _contacts[index];
}
