/*
 * Gathers touching points into one group per ordered pair of colliders, then tells the components
 * on each group's receiver of a begun or continuing touch. BeginContactCollection must come first,
 * then CollectContacts once per substep, then DispatchContacts, since groups add up over the
 * substeps. AddArbiter finds or makes a group and folds the solver's points into it. Groups last
 * for one step, while lastTouched carries over between steps and decides between OnContactBegin
 * and OnContactStay.
 */
using Jitter2.Dynamics;

namespace Tarnwick.Platform;

// Contact callbacks: the solver has no stay event, so the bodies' contacts are polled after every substep.
public sealed partial class PhysicsWorld
{
    private const int PointsPerGroup = 8;
    private const float TouchingSeparation = 0.01f;

    private struct ContactGroup
    {
        public Collider Self, Other;
        public Rigidbody? SelfBody, OtherBody;
        public GameObject Receiver;
        public int PointCount, Substep;
        public Vector3 Normal, Impulse, Approach;
    }

    private ContactGroup[] groups = new ContactGroup[16];
    private ContactPoint[] groupPoints = new ContactPoint[16 * PointsPerGroup];
    private int groupCount;
    private int substepIndex;
    private readonly Dictionary<long, int> groupIndex = [];
    /// <summary>
    /// With stepCount rising by one per dispatch, a pair last touched at step 10 is dropped at the
    /// end of step 13. A touch at 13 is still a stay, as the calls come before the removal; one at
    /// 14 begins anew.
    /// </summary>
    private const int TouchLapseSteps = 3;
    private readonly Dictionary<long, int> lastTouched = [];
    private Contact currentContact;
    private Action<Component>? beginCall, stayCall;

    private void BeginContactCollection()
    {
        groupCount = 0;
        substepIndex = 0;
        groupIndex.Clear();
    }

    /// <summary>
    /// A pair of rigidbodies is met from each body's own contacts, which gives either side its
    /// group. A collider without a rigidbody has no such turn in the loop, so its mirrored group is
    /// added along with the other's.
    /// </summary>
    private void CollectContacts()
    {
        substepIndex++;
        foreach (var rb in bodies)
        {
            var body = rb.Body;
            if (body == null) continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                bool selfIsFirst = arbiter.Body1 == body;
                var self = ColliderOf(selfIsFirst ? data.Key.Key1 : data.Key.Key2);
                var other = ColliderOf(selfIsFirst ? data.Key.Key2 : data.Key.Key1);
                if (self == null || other == null) continue;
                AddArbiter(ref data, arbiter, selfIsFirst, self, other, rb, other.AttachedRigidbody, rb.GameObject);
                // Static colliders hear of their touches too.
                if (other.AttachedRigidbody == null)
                    AddArbiter(ref data, arbiter, !selfIsFirst, other, self, null, rb, other.GameObject);
            }
        }
    }

    private Collider? ColliderOf(ulong key) => colliderById.GetValueOrDefault((int)(key >> 32));

    private void AddArbiter(ref ContactData data, Arbiter arbiter, bool selfIsFirst, Collider self, Collider other,
        Rigidbody? selfBody, Rigidbody? otherBody, GameObject receiver)
    {
        // The order matters: 3 touching 5 and 5 touching 3 are separate groups. The uint cast
        // stops a negative id from sign-extending over the upper half.
        long key = ((long)self.Id << 32) | (uint)other.Id;
        if (!groupIndex.TryGetValue(key, out int g))
        {
            g = groupCount++;
            if (g >= groups.Length)
            {
                Array.Resize(ref groups, groups.Length * 2);
                Array.Resize(ref groupPoints, groups.Length * PointsPerGroup);
            }
            groups[g] = new ContactGroup { Self = self, Other = other, SelfBody = selfBody, OtherBody = otherBody, Receiver = receiver, Substep = -1 };
            groupIndex[key] = g;
        }
        // Taken only after the resize, which would leave an earlier ref pointing into the old
        // array.
        ref var group = ref groups[g];
        bool met = false;
        var p1Base = arbiter.Body1.Position.ToOurs();
        var p2Base = arbiter.Body2.Position.ToOurs();
        float sign = selfIsFirst ? -1f : 1f; // the solver's normal points toward its second body
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref ContactSlot(ref data, i);
            var n = c.Normal.ToOurs();
            var p1 = p1Base + c.RelativePosition1.ToOurs();
            var p2 = p2Base + c.RelativePosition2.ToOurs();
            // Positive is a gap along the normal, negative an overlap: with n up, p1 at height 0
            // and p2 at 0.02, this gives 0.02, which counts only if the contact pushed.
            float separation = -Vector3.Dot(p1 - p2, n);
            // A speculative contact that pushed stopped the bodies short of touching: that is a hit all the same.
            if (separation > TouchingSeparation && !(c.Impulse > 0f)) continue;
            met = true;
            // The points are the latest substep's that had any: a contact that ended within the step still counts.
            if (group.Substep != substepIndex)
            {
                group.Substep = substepIndex;
                group.PointCount = 0;
            }
            // The impulse sums over the counted points of all substeps, even those past the eight
            // kept, while the normal is simply the last one seen.
            group.Impulse += n * (c.Impulse * sign);
            group.Normal = n * sign;
            if (group.PointCount < PointsPerGroup)
                groupPoints[g * PointsPerGroup + group.PointCount++] = new ContactPoint((p1 + p2) * 0.5f, n * sign, separation);
        }
        if (!met) return;
        // The speed at which the bodies met is from before the solve stopped them, the largest of the step's substeps.
        var approach = (selfBody?.ApproachVelocity ?? Vector3.Zero) - (otherBody?.ApproachVelocity ?? Vector3.Zero);
        if (approach.SqrLength > group.Approach.SqrLength) group.Approach = approach;
    }

    private static ref ContactData.Contact ContactSlot(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private void DispatchContacts()
    {
        // The cached delegates read currentContact when they run, so that field must be set before
        // each Invoke.
        beginCall ??= c => c.OnContactBegin(currentContact);
        stayCall ??= c => c.OnContactStay(currentContact);
        for (int g = 0; g < groupCount; g++)
        {
            var group = groups[g];
            if (group.PointCount == 0 || group.Receiver.IsDestroyed) continue;
            long key = ((long)group.Self.Id << 32) | (uint)group.Other.Id;
            // The points are a window onto groupPoints, whose slots the next step's collection
            // writes over.
            currentContact = new Contact(group.Self, group.Other, group.OtherBody,
                new ReadOnlyMemory<ContactPoint>(groupPoints, g * PointsPerGroup, group.PointCount),
                group.Normal, group.Approach, group.Impulse);
            var call = lastTouched.ContainsKey(key) ? stayCall : beginCall;
            var components = group.Receiver.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i].IsActive) Scene.Invoke(components[i], call);
        }
        // Recorded only after all the calls, so that a new pair is still missing from lastTouched
        // when its call is chosen.
        for (int g = 0; g < groupCount; g++)
            if (groups[g].PointCount > 0) lastTouched[((long)groups[g].Self.Id << 32) | (uint)groups[g].Other.Id] = stepCount;
        // A landing body can be pushed clear of the ground for a step or two: a touch that resumes so soon is the same one.
        foreach (var (key, step) in lastTouched)
            if (stepCount - step >= TouchLapseSteps) lastTouched.Remove(key);
        // Clearing drops the references to colliders and objects, which the reused array would
        // otherwise keep alive.
        for (int g = 0; g < groupCount; g++) groups[g] = default;
        currentContact = default;
    }
}
