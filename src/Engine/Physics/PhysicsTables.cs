using nkast.Aether.Physics2D.Dynamics;

namespace Tumblo.Engine.Physics;

/// <summary>
/// The live bodies in the order they were made, with their Aether bodies packed alongside: the write-back after a
/// step reads only Aether's bodies (which the step has just touched) for the resting majority of a level.
/// </summary>
internal sealed class BodyTable
{
    internal Rigidbody2D[] owners = new Rigidbody2D[64];
    internal Body[] natives = new Body[64];
    /// <summary>Asleep (or static) with its last two poses equal: the write-back has nothing to do until it wakes.</summary>
    internal bool[] resting = new bool[64];
    internal int count;

    public void Add(Rigidbody2D rb, Body body)
    {
        if (count == owners.Length)
        {
            Array.Resize(ref owners, count * 2);
            Array.Resize(ref natives, count * 2);
            Array.Resize(ref resting, count * 2);
        }
        owners[count] = rb;
        natives[count] = body;
        resting[count] = false;
        count++;
    }

    /// <summary>Keeps the order of the others (nested bodies write back parent before child or the other way, as made).</summary>
    public void Remove(Rigidbody2D rb)
    {
        int i = Array.IndexOf(owners, rb, 0, count);
        if (i < 0) return;
        int tail = count - i - 1;
        Array.Copy(owners, i + 1, owners, i, tail);
        Array.Copy(natives, i + 1, natives, i, tail);
        Array.Copy(resting, i + 1, resting, i, tail);
        count--;
        owners[count] = null!;
        natives[count] = null!;
    }
}

/// <summary>
/// Objects whose layer is polled each step (a layer is a plain field on the object). Packed so the poll reads only
/// the GameObjects; a change found here queues its owner, which compares and re-applies the layer itself.
/// </summary>
internal sealed class LayerPoll
{
    GameObject[] objects = new GameObject[64];
    int[] seen = new int[64];
    Component[] owners = new Component[64];
    int count;

    const int Unseen = int.MinValue;

    /// <summary>Adds a body or a collider that is not on its body's object; returns its slot.</summary>
    public int Add(Component owner, GameObject go)
    {
        if (count == objects.Length)
        {
            Array.Resize(ref objects, count * 2);
            Array.Resize(ref seen, count * 2);
            Array.Resize(ref owners, count * 2);
        }
        objects[count] = go;
        seen[count] = Unseen;
        owners[count] = owner;
        return count++;
    }

    public void Remove(int slot)
    {
        if (slot < 0 || slot >= count) return;
        int last = --count;
        if (slot != last)
        {
            objects[slot] = objects[last];
            seen[slot] = seen[last];
            owners[slot] = owners[last];
            SetSlot(owners[slot], slot);
        }
        objects[last] = null!;
        owners[last] = null!;
    }

    static void SetSlot(Component owner, int slot)
    {
        if (owner is Rigidbody2D rb) rb.layerSlot = slot;
        else ((Collider2D)owner).layerSlot = slot;
    }

    /// <summary>The collision matrix changed: every owner re-checks its layer on the next poll.</summary>
    public void Forget() => Array.Fill(seen, Unseen, 0, count);

    public void Poll(PhysicsWorld2D world)
    {
        var objs = objects;
        var s = seen;
        for (int i = 0; i < count; i++)
        {
            int layer = objs[i].layer;
            if (layer == s[i]) continue;
            s[i] = layer;
            world.QueueLayerCheck(owners[i]);
        }
    }
}
