using Jitter2.Collision;
using Jitter2.Dynamics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Overcity.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // --- layers of colliders ----------------------------------------------------------------

    /// <summary>
    /// Layers colliders were built on and how many triggers exist: queries skip their per-candidate
    /// filter when it could reject nothing. A collider that changed layer later only sends queries down
    /// their slower exact path; results never depend on this being current.
    /// </summary>
    private int usedLayers;
    internal int triggerCount;

    private static int BitIndex(int bit) => System.Numerics.BitOperations.TrailingZeroCount(bit);

    private int seenLayerChanges = -1;

    /// <summary>Re-reads every collider's layer after any object changed layer (rare: spawns, ragdolls).</summary>
    internal void RefreshLayersIfChanged()
    {
        int changes = GameObject.LayerChanges;
        if (changes == seenLayerChanges) return;
        seenLayerChanges = changes;
        for (int i = 0; i < staticColliders.Count; i++) RefreshLayer(staticColliders[i]);
        for (int i = 0; i < bodies.Count; i++)
        {
            var attached = bodies[i].attached;
            for (int k = 0; k < attached.Count; k++) RefreshLayer(attached[k]);
        }
    }

    private void RefreshLayer(Collider c)
    {
        int before = c.layerBit;
        c.RefreshLayer();
        usedLayers |= c.layerBit;
        // Contacts made under the old layer's rules must not hold the bodies apart any longer.
        if (c.layerBit != before) ResetContacts(c);
    }

    private void NoteQueryable(Collider c)
    {
        c.RefreshLayer();
        usedLayers |= c.LayerBit;
        if (c.IsTrigger) triggerCount++;
    }

    // --- layers and ignored pairs -------------------------------------------------------------

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= Layers.Count || (uint)layerB >= Layers.Count)
        {
            Log.Warning($"[Physics] Layers {layerA} and {layerB}: both must be 0 to {Layers.Count - 1}.");
            return;
        }
        if (ignore)
        {
            layerMasks[layerA] &= ~(1 << layerB);
            layerMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1 << layerB;
            layerMasks[layerB] |= 1 << layerA;
        }
        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < Layers.Count && (uint)layerB < Layers.Count && (layerMasks[layerA] & (1 << layerB)) == 0;

    /// <summary>
    /// Makes two colliders pass through each other (or touch again). The pair is kept while either is
    /// switched off and forgotten when either is destroyed.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == b) return;
        long key = PairKey(a, b);
        if (ignore)
        {
            if (a.IsDestroyed || b.IsDestroyed) return; // would never be forgotten
            if (ignoredColliderPairs.Count + pairOwners.Count >= sweepPairsAt) SweepDestroyedPairs();
            if (ignoredColliderPairs.Add(key))
            {
                NotePartner(a, b);
                NotePartner(b, a);
            }
        }
        else if (ignoredColliderPairs.Remove(key))
        {
            a.ignoredPartners?.Remove(b);
            b.ignoredPartners?.Remove(a);
        }
        ResetContacts(a);
        ResetContacts(b);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredColliderPairs.Contains(PairKey(a, b));

    /// <summary>How many collider pairs are told to ignore each other (it stays flat as people come and go).</summary>
    public int IgnoredPairCount => ignoredColliderPairs.Count;

    /// <summary>Colliders that have ignored partners, so the pairs of any destroyed unseen can be swept up.</summary>
    private readonly List<Collider> pairOwners = [];
    private int sweepPairsAt = MinPairSweep;
    private const int MinPairSweep = 64;

    private bool sweepsOnUnload;

    private void NotePartner(Collider owner, Collider partner)
    {
        if (!sweepsOnUnload)
        {
            // An unloaded scene's colliders are let go at once, not held until the tables double.
            sweepsOnUnload = true;
            World.Scenes.SceneUnloaded += _ => SweepDestroyedPairs();
        }
        if (owner.ignoredPartners is null) owner.ignoredPartners = new List<Collider>(4);
        if (owner.ignoredPartners.Count == 0 && owner.pairSystem != this)
        {
            owner.pairSystem = this;
            pairOwners.Add(owner);
        }
        owner.ignoredPartners.Add(partner);
    }

    /// <summary>A destroyed collider's pairs go with it: pedestrians come and go all day.</summary>
    internal void ForgetIgnoredPairs(Collider c)
    {
        var partners = c.ignoredPartners;
        if (partners is null) return;
        for (int i = 0; i < partners.Count; i++)
        {
            var p = partners[i];
            ignoredColliderPairs.Remove(PairKey(c, p));
            p.ignoredPartners?.Remove(c);
        }
        partners.Clear();
    }

    /// <summary>
    /// Colliders destroyed before they ever entered a live scene get no teardown call of their own; their
    /// pairs, and owners left with no pairs, are swept up whenever the two tables together have doubled
    /// since the last sweep, so neither can grow for ever.
    /// </summary>
    private void SweepDestroyedPairs()
    {
        int kept = 0;
        for (int i = 0; i < pairOwners.Count; i++)
        {
            var c = pairOwners[i];
            if (c.IsDestroyed) ForgetIgnoredPairs(c);
            if (c.ignoredPartners is { Count: > 0 }) pairOwners[kept++] = c;
            else c.pairSystem = null;
        }
        pairOwners.RemoveRange(kept, pairOwners.Count - kept);
        sweepPairsAt = Math.Max(MinPairSweep, 2 * (ignoredColliderPairs.Count + pairOwners.Count));
    }

    internal static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Whether two colliders may touch: both live, layers allow it, not ignored, not joined without collision.</summary>
    internal bool MayCollide(Collider a, Collider b)
    {
        if (!a.IsLive || !b.IsLive) return false;
        if ((layerMasks[BitIndex(a.layerBit)] & b.layerBit) == 0) return false;
        if (ignoredColliderPairs.Count > 0 && ignoredColliderPairs.Contains(PairKey(a, b))) return false;
        if (ignoredBodyPairs.Count > 0 && a.host is { } ha && b.host is { } hb && ignoredBodyPairs.ContainsKey(BodyKey(ha, hb))) return false;
        return true;
    }

    private static (ulong, ulong) BodyKey(JRigidBody a, JRigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    internal void AddIgnoredBodyPair(JRigidBody a, JRigidBody b)
    {
        var key = BodyKey(a, b);
        ignoredBodyPairs[key] = ignoredBodyPairs.GetValueOrDefault(key) + 1;
    }

    internal void RemoveIgnoredBodyPair(JRigidBody a, JRigidBody b)
    {
        var key = BodyKey(a, b);
        if (!ignoredBodyPairs.TryGetValue(key, out int n)) return;
        if (n <= 1) ignoredBodyPairs.Remove(key);
        else ignoredBodyPairs[key] = n - 1;
    }

    private void WakeAll()
    {
        foreach (var rb in bodies)
        {
            rb.body!.SetActivationState(true);
            rb.body.ClearContactCache();
        }
    }

    /// <summary>
    /// Drops the saved contacts of a collider's body after the rules for it changed (trigger switch,
    /// ignored pair), so a pair that may no longer touch is not held apart by a stale contact.
    /// <paramref name="wakeOverlapping"/> also wakes bodies asleep in its trigger overlaps, which have no
    /// contact of their own to wake them: needed when the collider turns solid or back.
    /// </summary>
    internal void ResetContacts(Collider c, bool wakeOverlapping = false)
    {
        var host = c.host;
        if (host is null) return;
        if (wakeOverlapping) contacts.WakePartnersOf(c);
        foreach (var arbiter in host.Contacts)
        {
            if (arbiter.Body1.MotionType != MotionType.Static) arbiter.Body1.SetActivationState(true);
            if (arbiter.Body2.MotionType != MotionType.Static) arbiter.Body2.SetActivationState(true);
        }
        if (host.MotionType != MotionType.Static) host.SetActivationState(true);
        host.ClearContactCache();
    }

    private sealed class PairFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = ShapeOwners.OwnerOf(proxyA);
            var b = ShapeOwners.OwnerOf(proxyB);
            return a is null || b is null || system.MayCollide(a, b);
        }
    }
}
