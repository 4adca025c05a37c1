/*
 * Builds the cow from simple shapes under one root object and gives it two clips, one for each
 * CowAnimState value. Build places the parts before it calls Pose, because Pose reads their
 * resting placement to make its keys. CowScript is added last and receives the controller, so
 * PlayCowAnimation can set the integer that selects the clip.
 */
using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Hay;

/// <summary>A black-and-white cow facing +z, about 1.6 long and 1.4 high.</summary>
public static class CowTemplate
{
    /// <summary>
    /// Hands out Build as a delegate, so nothing is made until it is invoked, and each call makes a
    /// separate cow.
    /// </summary>
    public static Template Template => Build;

    internal static SceneObject Build(Engine engine)
    {
        var cow = new SceneObject(engine, "Cow");
        var body = Shapes.Part(cow, "Torso", ShapeKind.Box, new Vector3(0f, 0.85f, 0f), new Vector3(0.8f, 0.65f, 1.4f), Palette.CowWhite);
        // At 0.82 wide on a 0.8 torso, the patch stands 0.01 proud on each side, so its faces
        // don't coincide with the torso's.
        Shapes.Add(body, ShapeKind.Box, new Vector3(0.82f, 0.4f, 0.45f), Palette.CowPatch, new Vector3(0f, 0.1f, -0.25f), shadow: false);
        Shapes.Add(body, ShapeKind.Box, new Vector3(0.5f, 0.3f, 0.3f), Palette.CowPatch, new Vector3(0.17f, 0.2f, 0.4f), shadow: false);
        Shapes.Add(body, ShapeKind.Sphere, new Vector3(0.35f, 0.2f, 0.35f), Palette.CowPink, new Vector3(0f, -0.35f, -0.3f), shadow: false);

        var head = Shapes.Part(cow, "Head", ShapeKind.Box, new Vector3(0f, 1.2f, 0.85f), new Vector3(0.5f, 0.5f, 0.55f), Palette.CowWhite);
        Shapes.Add(head, ShapeKind.Box, new Vector3(0.45f, 0.25f, 0.2f), Palette.CowPink, new Vector3(0f, -0.12f, 0.33f), shadow: false);
        Shapes.Add(head, ShapeKind.Cone, new Vector3(0.08f, 0.2f, 0.08f), Palette.Horn, new Vector3(-0.2f, 0.33f, -0.05f), shadow: false);
        Shapes.Add(head, ShapeKind.Cone, new Vector3(0.08f, 0.2f, 0.08f), Palette.Horn, new Vector3(0.2f, 0.33f, -0.05f), shadow: false);
        Shapes.Add(head, ShapeKind.Box, new Vector3(0.7f, 0.1f, 0.12f), Palette.CowPatch, new Vector3(0f, 0.15f, -0.2f), shadow: false);

        var legs = new List<SceneObject>();
        // The front pair (+z) must come first, since Pose tells front from back by index. A centre
        // at 0.28 with height 0.56 puts the feet at y = 0.
        foreach (var (x, z) in new[] { (-0.28f, 0.5f), (0.28f, 0.5f), (-0.28f, -0.5f), (0.28f, -0.5f) })
            legs.Add(Shapes.Part(cow, "Leg", ShapeKind.Box, new Vector3(x, 0.28f, z), new Vector3(0.16f, 0.56f, 0.16f), Palette.CowWhite));
        Shapes.Part(cow, "Tail", ShapeKind.Box, new Vector3(0f, 0.9f, -0.75f), new Vector3(0.06f, 0.5f, 0.06f), Palette.CowPatch,
            MathX.RotationAbout(-20f, Vector3.UnitX));

        // The selector must be the same parameter that CowScript sets, and the clip numbers below
        // must match the enum values it writes.
        var animator = cow.AddComponent<AnimationController>(a => a.ClipSelector = AnimationController.ParameterId(AnimationParameters.AnimPara));
        animator.AddClip((int)CowScript.CowAnimState.Idle, Pose("Idle", body, head, legs, jump: false));
        animator.AddClip((int)CowScript.CowAnimState.Jump, Pose("Jump", body, head, legs, jump: true));
        cow.AddComponent<CowScript>(c => c.animator = animator);
        return cow;
    }

    /// <summary>Idle stands square; the jump tucks the legs and lifts the head for the flight.</summary>
    private static AnimationClip Pose(string name, SceneObject body, SceneObject head, List<SceneObject> legs, bool jump)
    {
        // The clips move only parts below the root; the leap itself is a tween UnloadArea runs on
        // the root.
        const float length = 0.25f;
        var clip = new AnimationClip(name, length);
        void Track(SceneObject o, Vector3 offset, Quaternion turn)
        {
            var rest = o.Transform.LocalPosition;
            var restRotation = o.Transform.LocalRotation;
            var track = new ClipTrack(o).Key(0f, rest, restRotation);
            // Multiplied on the left, the turn applies after the rest rotation, about the parent's
            // axes. Idle skips this key and holds only the rest placement.
            if (jump) track.Key(length, rest + offset, turn * restRotation);
            clip.Tracks.Add(track);
        }
        Track(body, Vector3.Zero, MathX.RotationAbout(-12f, Vector3.UnitX));
        Track(head, new Vector3(0f, 0.15f, -0.05f), MathX.RotationAbout(-20f, Vector3.UnitX));
        // Legs 0 and 1 turn by -40 degrees, 2 and 3 by 40, so the pairs swing opposite ways while
        // all rise 0.12.
        for (var i = 0; i < legs.Count; i++)
            Track(legs[i], new Vector3(0f, 0.12f, 0f), MathX.RotationAbout(i < 2 ? -40f : 40f, Vector3.UnitX));
        return clip;
    }
}
