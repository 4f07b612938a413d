/*
 * Attaches an AnimatedPart to each moving joint of a dog and fills it with keyed poses and
 * repeating waves for each state. Apply first has SolveSit search for the seated pitch and drop,
 * then passes that one result to the body, head, tail and legs, whose seated poses fit together
 * only if they share it. Joints are nested, so a part's turn adds to its parent's; several poses
 * therefore subtract the body's pitch. The attack is likewise spread over many joints and held
 * together by matching key times. Angles are in degrees, and a positive turn about x tips a part's
 * top forward.
 */
namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Scenes;

/// <summary>
/// Gives a built dog its motions for the six states: a galloping run, a breathing idle with a
/// blink, a lunge with a snap of the jaw, a tipsy wobble, a sit on folded hind legs and an excited
/// bounce with a fast wag. Amplitudes follow the design's energy; the sit is solved from its legs.
/// </summary>
internal static class DogRig
{
    private static readonly Vector3 X = Vector3.UnitX;
    private static readonly Vector3 Y = Vector3.UnitY;
    private static readonly Vector3 Z = Vector3.UnitZ;
    /// <summary>
    /// Small enough to vanish from view while the scale stays above zero.
    /// </summary>
    private static readonly Vector3 Hidden = new(0.01f);

    /// <summary>
    /// Call this while the skeleton still stands in its rest pose: BodyY and HipOf read live joint
    /// positions, and both the seated solution and the leg folding are computed from them. Legs
    /// must come in the skeleton's order, since the index decides front or hind and left or right.
    /// </summary>
    public static void Apply(DogSkeleton s, DogDesign d)
    {
        var e = d.Energy;
        var (sitPitch, sitDrop) = SolveSit(s, d);
        RigPivot(Rig(s.Pivot), e);
        RigBody(Rig(s.Body), sitPitch, sitDrop);
        RigChest(Rig(s.Chest));
        RigHead(Rig(s.Head), sitPitch, e);
        RigJaw(Rig(s.Jaw));
        RigTongue(Rig(s.Tongue), d);
        RigEyes(Rig(s.Eyes));
        RigEar(Rig(s.EarLeft), d, -1f, 0f);
        // The right ear's phase of 0.15 keeps it from moving in exact step with the left.
        RigEar(Rig(s.EarRight), d, 1f, 0.15f);
        RigTail(Rig(s.Tail), s, d, sitPitch);
        for (var i = 0; i < s.Legs.Count; i++)
        {
            RigLeg(Rig(s.Legs[i]), s, d, i, sitPitch, sitDrop);
        }
    }

    /// <summary>
    /// The body's pitch (nose up, negative) and drop for sitting: the front paws stay on the ground
    /// under upright front legs while the rump comes down to rest on the folded hind legs.
    /// </summary>
    internal static (float Pitch, float Drop) SolveSit(DogSkeleton s, DogDesign d)
    {
        // The height above the ground wanted for the hind hips, set by leg thickness: 0.1 gives
        // 0.1.
        var target = d.LegThickness * 0.9f + 0.01f;
        var best = (Pitch: 0f, Drop: 0f);
        var bestError = float.MaxValue;
        // Tries the 43 whole degrees from -4 to -46 and keeps the closest; on a tie the gentler
        // pitch stays, because only a smaller error replaces it.
        for (var deg = -4f; deg >= -46f; deg -= 1f)
        {
            var q = Quaternion.CreateFromAxisAngle(X, deg * MathUtil.Deg2Rad);
            // Testing the left hips alone is enough while each pair shares its height and z, since
            // a turn about x leaves the sideways offset out of the result.
            var front = Vector3.Transform(s.HipOf(0), q);
            var hind = Vector3.Transform(s.HipOf(2), q);
            // Lowers the body until the front hip is exactly one leg length above the ground. With
            // BodyY 0.5, LegLength 0.4 and hips at y -0.1, z 0.3 and -0.3, a pitch of -30 lifts
            // the front hip to 0.063, so drop is 0.163 and the hind hip ends at 0.1. For a
            // thickness of 0.1 that meets the target.
            var drop = s.BodyY + front.Y - d.LegLength;
            var hindY = s.BodyY - drop + hind.Y;
            var error = MathF.Abs(hindY - target);
            if (error < bestError)
            {
                bestError = error;
                best = (deg, drop);
            }
        }
        // The pitch is in degrees, unlike the radians used for the quaternion.
        return best;
    }

    private static AnimatedPart Rig(SceneObject joint) => joint.AddComponent<AnimatedPart>();

    private static void RigPivot(AnimatedPart p, float e)
    {
        p.Swing(PetStates.Idle, Z, 1.5f, 1f);
        p.Hop(PetStates.Excited, Y, 0.17f * e, 1f);
        p.Swing(PetStates.Excited, Y, 9f * e, 1f, 0.25f);
        p.Swing(PetStates.Drunk, Z, 10f, 1f);
        p.Swing(PetStates.Drunk, Y, 12f, 1f, 0.3f);
        p.Bob(PetStates.Drunk, X, 0.06f, 1f, 0.1f);
        // The lunge: gather back, spring forward and up, land and settle.
        p.Key(PetStates.Attack, 0f);
        // Body, head and legs also gather at 0.28 and peak at 0.5, so retiming one means retiming
        // them all. The bare keys at 0 and 1 start and end the lunge in the rest pose.
        p.Key(PetStates.Attack, 0.28f, new Vector3(0f, -0.02f, -0.1f));
        p.Key(PetStates.Attack, 0.5f, new Vector3(0f, 0.12f, 0.38f));
        p.Key(PetStates.Attack, 0.68f, new Vector3(0f, 0f, 0.32f));
        p.Key(PetStates.Attack, 1f);
    }

    private static void RigBody(AnimatedPart p, float sitPitch, float sitDrop)
    {
        p.Bob(PetStates.Idle, Y, 0.006f, 1f);
        p.Bob(PetStates.Run, Y, 0.045f, 1f, 0.25f);
        p.Swing(PetStates.Run, X, 7f, 1f);
        p.Swing(PetStates.Excited, X, -6f, 1f, 0.1f);
        p.Swing(PetStates.Drunk, Z, 4f, 2f);
        // A single key holds the pose for the whole state. The drop is an offset down from the
        // body's rest height.
        p.Key(PetStates.Sit, 0f, new Vector3(0f, -sitDrop, 0f), new Vector3(sitPitch, 0f, 0f));
        p.Key(PetStates.Attack, 0f);
        p.Key(PetStates.Attack, 0.28f, new Vector3(0f, -0.03f, 0f), new Vector3(9f, 0f, 0f));
        // No offset is given here because the pivot already carries the leap's height and reach.
        p.Key(PetStates.Attack, 0.5f, euler: new Vector3(-12f, 0f, 0f));
        p.Key(PetStates.Attack, 0.72f, euler: new Vector3(5f, 0f, 0f));
        p.Key(PetStates.Attack, 1f);
    }

    private static void RigChest(AnimatedPart p)
    {
        // Breathing: the torso swells a little sideways and up.
        p.AddMotion(new PartMotion(PetStates.Idle, MotionChannel.Scale, MotionWave.Sine, new Vector3(0.035f, 0.045f, 0f), 1f, 2f));
        p.AddMotion(new PartMotion(PetStates.Sit, MotionChannel.Scale, MotionWave.Sine, new Vector3(0.03f, 0.04f, 0f), 1f, 2f));
        // Width and height have opposite signs, so the torso widens as it flattens. Legs, head and
        // tail hang from the body rather than the chest, so this scaling does not reach them.
        p.AddMotion(new PartMotion(PetStates.Excited, MotionChannel.Scale, MotionWave.Sine, new Vector3(0.04f, -0.05f, 0f), 1f, 1f, 0.5f));
    }

    private static void RigHead(AnimatedPart p, float sitPitch, float e)
    {
        p.Swing(PetStates.Idle, Y, 16f, 1f);
        p.Swing(PetStates.Idle, X, 4f, 2f);
        p.Swing(PetStates.Run, X, 6f, 1f, 0.5f);
        // Takes back three quarters of the body's pitch: at -30 the head turns +22.5 and stays 7.5
        // degrees nose up.
        p.Key(PetStates.Sit, 0f, euler: new Vector3(-sitPitch * 0.75f, 0f, 0f));
        p.Swing(PetStates.Sit, Z, 11f, 1f);
        p.Key(PetStates.Attack, 0f);
        p.Key(PetStates.Attack, 0.28f, euler: new Vector3(14f, 0f, 0f));
        p.Key(PetStates.Attack, 0.5f, euler: new Vector3(-6f, 0f, 0f));
        p.Key(PetStates.Attack, 1f);
        p.Key(PetStates.Drunk, 0f, euler: new Vector3(14f, 0f, 0f));
        p.Swing(PetStates.Drunk, Z, 18f, 1f, 0.5f);
        p.Swing(PetStates.Drunk, Y, 12f, 1f, 0.75f);
        p.Swing(PetStates.Excited, Z, 10f * e, 1f);
        p.Swing(PetStates.Excited, X, -7f, 2f);
    }

    private static void RigJaw(AnimatedPart p)
    {
        // Opening turns the chin down (+x); a bounce wave never closes it past shut.
        p.Key(PetStates.Run, 0f, euler: new Vector3(10f, 0f, 0f));
        p.AddMotion(new PartMotion(PetStates.Run, MotionChannel.Rotation, MotionWave.Bounce, X, 6f, 2f));
        p.AddMotion(new PartMotion(PetStates.Excited, MotionChannel.Rotation, MotionWave.Bounce, X, 22f, 2f));
        p.Key(PetStates.Drunk, 0f, euler: new Vector3(15f, 0f, 0f));
        p.Key(PetStates.Attack, 0f);
        // Keeps the mouth shut through the gather. It then snaps twice: wide open just before the
        // leap's peak and shut at 0.54, then open a little less and shut again at 0.76.
        p.Key(PetStates.Attack, 0.3f);
        p.Key(PetStates.Attack, 0.44f, euler: new Vector3(32f, 0f, 0f));
        p.Key(PetStates.Attack, 0.54f);
        p.Key(PetStates.Attack, 0.64f, euler: new Vector3(26f, 0f, 0f));
        p.Key(PetStates.Attack, 0.76f);
    }

    private static void RigTongue(AnimatedPart p, DogDesign d)
    {
        // Out and panting while running, excited or tipsy; tucked in otherwise.
        p.Key(PetStates.Idle, 0f, scale: Hidden);
        p.Key(PetStates.Sit, 0f, scale: Hidden);
        p.Key(PetStates.Attack, 0f, scale: Hidden);
        // The forward slide grows with the snout, so the tongue hangs out in proportion on short
        // and long muzzles alike.
        p.Key(PetStates.Drunk, 0f, new Vector3(0f, -0.01f, d.SnoutLength * 0.25f), new Vector3(10f, 0f, 0f), new Vector3(1.1f, 1f, 1f));
        p.Swing(PetStates.Drunk, Y, 22f, 2f);
        p.Swing(PetStates.Excited, Y, 10f, 2f);
    }

    private static void RigEyes(AnimatedPart p)
    {
        // The keys at 0.8 and 0.88 pin the eyes open on either side of the blink, which confines
        // it to a short part of the loop. Both eyes hang from this joint, so they close together.
        foreach (var state in new[] { PetStates.Idle, PetStates.Sit })
        {
            p.Key(state, 0.8f);
            p.Key(state, 0.84f, scale: new Vector3(1.05f, 0.1f, 1f));
            p.Key(state, 0.88f);
        }
        p.Key(PetStates.Drunk, 0f, scale: new Vector3(1.1f, 0.28f, 1f));
        p.Key(PetStates.Excited, 0f, scale: new Vector3(1.15f));
        p.Key(PetStates.Attack, 0f);
        // Two equal keys, here and at 0.8, hold the squint through the whole lunge.
        p.Key(PetStates.Attack, 0.2f, scale: new Vector3(1.05f, 0.5f, 1f));
        p.Key(PetStates.Attack, 0.8f, scale: new Vector3(1.05f, 0.5f, 1f));
        p.Key(PetStates.Attack, 1f);
    }

    private static void RigEar(AnimatedPart p, DogDesign d, float side, float phase)
    {
        var e = d.Energy;
        var outward = -side;
        // Hanging ears flap sideways about z when running, while pricked ones rock back and forth
        // about x.
        var hanging = d.Ears is EarStyle.Floppy or EarStyle.Fluffy;
        p.Swing(PetStates.Idle, X, 5f, 2f, phase);
        if (hanging)
        {
            p.Swing(PetStates.Run, Z, outward * 26f * e, 1f, 0.2f + phase * 0.2f);
            p.Swing(PetStates.Excited, Z, outward * 30f * e, 2f);
            p.Key(PetStates.Drunk, 0f, euler: new Vector3(0f, 0f, outward * 10f));
        }
        else
        {
            p.Swing(PetStates.Run, X, -12f * e, 1f, 0.2f + phase * 0.2f);
            p.Swing(PetStates.Excited, Z, outward * 16f * e, 2f);
            // Tipsy pricked ears flop out sideways.
            p.Key(PetStates.Drunk, 0f, euler: new Vector3(0f, 0f, outward * 42f));
        }
        p.Swing(PetStates.Drunk, Z, outward * 9f, 1f, phase + 0.5f);
        p.Key(PetStates.Attack, 0f);
        // Lays the ears' tops back and holds them there until 0.75 by repeating the same pose.
        p.Key(PetStates.Attack, 0.35f, euler: new Vector3(-28f, 0f, 0f));
        p.Key(PetStates.Attack, 0.75f, euler: new Vector3(-28f, 0f, 0f));
        p.Key(PetStates.Attack, 1f);
        p.Key(PetStates.Sit, 0f, euler: new Vector3(6f, 0f, 0f));
    }

    private static void RigTail(AnimatedPart p, DogSkeleton s, DogDesign d, float sitPitch)
    {
        var e = d.Energy;
        // Curled and stub tails wiggle; long ones sweep.
        var wag = d.Tail switch
        {
            TailStyle.Curl => 0.45f,
            TailStyle.Stub => 0.8f,
            _ => 1f,
        };
        // Energy scales the idle and excited wags but not the others. At energy 1 a curled tail's
        // excited swing is 44 * 0.45 = 19.8 degrees, against 44 for a long one.
        p.Swing(PetStates.Idle, Z, 24f * wag * e, 2f);
        p.Swing(PetStates.Run, X, 14f * wag, 1f, 0.25f);
        p.Swing(PetStates.Run, Z, 10f * wag, 1f);
        p.Swing(PetStates.Excited, Z, 44f * wag * e, 2f);
        p.Swing(PetStates.Sit, Z, 28f * wag, 2f);
        p.Swing(PetStates.Drunk, Z, 12f * wag, 1f, 0.2f);
        p.Key(PetStates.Attack, 0f);
        p.Key(PetStates.Attack, 0.3f, euler: new Vector3(18f * wag, 0f, 0f));
        p.Key(PetStates.Attack, 0.8f, euler: new Vector3(18f * wag, 0f, 0f));
        p.Key(PetStates.Attack, 1f);
        // The seated key cancels the body's pitch and the tail's own rest tilt, so the three
        // always add up to -100, a little below level. With both at -30 the key is -40.
        if (d.Tail is TailStyle.Whip or TailStyle.Plume or TailStyle.Pom)
        {
            // Seated, a long tail lies back along the ground; tipsy, it droops.
            p.Key(PetStates.Sit, 0f, euler: new Vector3(-100f - s.TailRestPitch - sitPitch, 0f, 0f));
            p.Key(PetStates.Drunk, 0f, euler: new Vector3(-52f, 0f, 0f));
        }
        else
        {
            // Short tails undo just part of the pitch: at -30 they turn +18 and keep 12 degrees of
            // the body's lean.
            p.Key(PetStates.Sit, 0f, euler: new Vector3(-sitPitch * 0.6f, 0f, 0f));
        }
    }

    private static void RigLeg(AnimatedPart p, DogSkeleton s, DogDesign d, int leg, float sitPitch, float sitDrop)
    {
        var front = DogSkeleton.IsFront(leg);
        var left = DogSkeleton.IsLeft(leg);
        var e = d.Energy;
        // A bounding gallop: front pair together, hind pair half a stride later, left a touch ahead.
        var phase = (front ? 0f : 0.5f) + (left ? 0f : 0.07f);
        // The four legs get phases 0, 0.07, 0.5 and 0.57 in index order.
        p.Swing(PetStates.Run, X, front ? 40f : 36f, 1f, phase);
        if (front)
        {
            // Cancels the body's pitch so the front legs stand upright, as SolveSit assumed when
            // it placed the front hips one leg length up.
            p.Key(PetStates.Sit, 0f, euler: new Vector3(-sitPitch, 0f, 0f));
            p.Swing(PetStates.Excited, X, -30f * e, 1f, left ? 0f : 0.5f);
            p.Key(PetStates.Attack, 0f);
            p.Key(PetStates.Attack, 0.28f, euler: new Vector3(12f, 0f, 0f));
            // A negative turn swings a leg forward, so the front legs reach out here while the
            // hind ones, at +42, push back.
            p.Key(PetStates.Attack, 0.5f, euler: new Vector3(-58f, 0f, 0f));
            p.Key(PetStates.Attack, 0.72f, euler: new Vector3(-16f, 0f, 0f));
            p.Key(PetStates.Attack, 1f);
        }
        else
        {
            // Folded: the hind leg swings forward until its paw rests on the ground under the lowered rump.
            var hip = Vector3.Transform(s.HipOf(leg), Quaternion.CreateFromAxisAngle(Vector3.UnitX, sitPitch * MathUtil.Deg2Rad));
            var hipY = s.BodyY - sitDrop + hip.Y;
            // The share of the leg's length that must point straight down, leaving room for the
            // paw. The clamp keeps Acos in its domain: a hip that is too low gives a level leg,
            // one that is too high a straight one.
            var reach = Math.Clamp((hipY - d.LegThickness * 0.6f) / d.LegLength, 0f, 1f);
            var fold = -MathF.Acos(reach) * MathUtil.Rad2Deg;
            // Subtracting the pitch makes the fold hold against the ground rather than the body.
            // With a hip at 0.1, thickness 0.1 and length 0.4, reach is 0.1 and fold about -84.3,
            // so at a pitch of -30 the key is about -54.3.
            p.Key(PetStates.Sit, 0f, euler: new Vector3(fold - sitPitch, 0f, (left ? -1f : 1f) * 6f));
            p.Swing(PetStates.Excited, X, 12f, 1f, 0.25f);
            p.Key(PetStates.Attack, 0f);
            p.Key(PetStates.Attack, 0.28f, euler: new Vector3(-18f, 0f, 0f));
            p.Key(PetStates.Attack, 0.5f, euler: new Vector3(42f, 0f, 0f));
            p.Key(PetStates.Attack, 0.72f, euler: new Vector3(10f, 0f, 0f));
            p.Key(PetStates.Attack, 1f);
        }
        // Staggering: each leg swings at its own pace and splays out.
        p.Swing(PetStates.Drunk, X, 16f, 2f, leg * 0.23f);
        // The phase step differs from that of the swing about x, so forward and sideways motion
        // fall out of step from leg to leg.
        p.Swing(PetStates.Drunk, Z, (left ? 1f : -1f) * 7f, 1f, leg * 0.31f);
    }
}
