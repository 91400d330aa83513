/*
 * Builds the door rig used by the animator tests: one method makes the controller with its two
 * clips, the other makes the objects and puts a controller on them. They meet in the name "Hinge",
 * the path by which the clips' curves find the child below the animator, so it must stay the same
 * in both.
 */
using System.Numerics;
using Compline.Engine;

namespace Compline.Engine.Tests.Animation;

public static class AnimationFixtures
{
    /// <summary>A door: "Hinge" child swings to 90 (left) or -90 (right) degrees about y over 1 s.</summary>
    public static AnimatorController DoorController(out AnimationClip openLeft, out AnimationClip openRight)
    {
        openLeft = new AnimationClip("OpenLeft");
        openLeft.SetCurve("Hinge", ClipProperty.Rotation, KeyInterpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)));
        openRight = new AnimationClip("OpenRight");
        openRight.SetCurve("Hinge", ClipProperty.Rotation, KeyInterpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, -90, 0)));
        var c = new AnimatorController("Door");
        c.AddParameter("left", AnimatorControllerParameterType.Bool);
        c.AddParameter("right", AnimatorControllerParameterType.Bool);
        var layer = c.AddLayer("Base");
        var closed = layer.AddState("Closed");
        var left = layer.AddState("OpenLeft", openLeft);
        var right = layer.AddState("OpenRight", openRight);
        // With duration 0 the state changes without a cross-fade. No transition leads back to
        // Closed, so a door once opened stays open even if its bool is cleared.
        closed.AddTransition(left).AddCondition(AnimatorConditionMode.If, 0, "left").duration = 0;
        closed.AddTransition(right).AddCondition(AnimatorConditionMode.If, 0, "right").duration = 0;
        return c;
    }

    public static (GameObject door, Transform hinge, Animator animator) Door(AnimatorController controller)
    {
        var door = new GameObject("Door");
        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(door.transform, false);
        var anim = door.AddComponent<Animator>();
        anim.runtimeAnimatorController = controller;
        return (door, hinge.transform, anim);
    }
}
