/*
 * Records the trigger and collision hooks of one object so that a test can check their order and
 * content after stepping. Each hook ends in Note, which adds a "Kind:Name" string to the list for
 * triggers or for collisions. Enter and stay first pass through Keep, which copies out the values
 * that the engine will overwrite. Folded then shortens a list for comparison.
 */
using System.Numerics;

namespace Brisvane.Engine.Tests.Physics;

/// <summary>Writes down every contact hook its object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Triggers = new();
    public readonly List<string> Collisions = new();
    /// <summary>
    /// These are references and not copies: a reused record appears several times and shows its
    /// latest state at every index.
    /// </summary>
    public readonly List<Collision> Records = new();
    /// <summary>The impulse of each enter and stay, by the other object's name (records are reused, so copied here).</summary>
    public readonly List<(string Other, Vector3 Impulse)> Impulses = new();
    public Collision? LastEnter;
    public Vector3 LastImpulse;
    public int LastContactCount;
    public ContactPoint[] LastContacts = Array.Empty<ContactPoint>();
    /// <summary>
    /// Makes every hook fail after its entry is written, so a test can still see that the hook was
    /// called.
    /// </summary>
    public bool Throw;

    public override void HandleTriggerEnter(Collider other) => Note(Triggers, "Enter", other.Name);
    public override void HandleTriggerStay(Collider other) => Note(Triggers, "Stay", other.Name);
    public override void HandleTriggerExit(Collider other) => Note(Triggers, "Exit", other.Name);

    public override void HandleCollisionEnter(Collision c)
    {
        LastEnter = c;
        Keep(c);
        Note(Collisions, "Enter", c.SceneObject.Name);
    }

    public override void HandleCollisionStay(Collision c)
    {
        Keep(c);
        Note(Collisions, "Stay", c.SceneObject.Name);
    }

    public override void HandleCollisionExit(Collision c)
    {
        // Keep is left out here, so the Last fields and Impulses still describe the final enter or
        // stay.
        Records.Add(c);
        Note(Collisions, "Exit", c.SceneObject.Name);
    }

    private void Keep(Collision c)
    {
        Records.Add(c);
        Impulses.Add((c.SceneObject.Name, c.Impulse));
        LastImpulse = c.Impulse;
        LastContactCount = c.ContactCount;
        // Copied to an array of its own, so later steps cannot change what a test reads.
        LastContacts = c.Contacts.ToArray();
    }

    private void Note(List<string> list, string kind, string other)
    {
        list.Add(kind + ":" + other);
        if (Throw) throw new InvalidOperationException("hook failed on purpose");
    }

    /// <summary>The events with runs of the same entry folded: "Enter:a", "Stay:a x3", "Exit:a".</summary>
    public static List<string> Folded(List<string> events)
    {
        var result = new List<string>();
        int i = 0;
        while (i < events.Count)
        {
            // Moves j to the end of the run that starts at i. For Stay:a, Stay:a, Exit:a it stops
            // at 2, giving "Stay:a x2", and the next round starts at Exit:a. A single entry gets
            // no count.
            int j = i;
            while (j < events.Count && events[j] == events[i]) j++;
            result.Add(j - i == 1 ? events[i] : $"{events[i]} x{j - i}");
            i = j;
        }
        return result;
    }
}
