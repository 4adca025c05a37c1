using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game;

/// <summary>
/// Boards that show a colour's mark in dark ink on white, framed in the colour: fields, tubs and trolleys
/// carry one, so a colour can be told by its shape as well. A board faces back (-z) and leans toward a
/// camera above and behind.
/// </summary>
internal static class Signs
{
    private const float Lean = 35f;
    private const float Thin = 0.05f;

    /// <summary>A board of side <paramref name="size"/> showing the mark of <paramref name="color"/>.</summary>
    public static SceneObject Board(SceneObject parent, string name, Vector3 localPosition, VehicleColor color, float size, float lean = Lean)
    {
        var board = Shapes.Child(parent, name, localPosition, MathX.RotationAbout(lean, Vector3.UnitX));
        Shapes.Add(board, ShapeKind.Box, new Vector3(size * 1.16f, size * 1.16f, Thin), Palette.Of(color), new Vector3(0f, 0f, Thin), shadow: false);
        Shapes.Add(board, ShapeKind.Box, new Vector3(size, size, Thin), Palette.SignBoard, shadow: false);
        Mark(board, Palette.MarkOf(color), size);
        return board;
    }

    /// <summary>A board on a wooden post, its middle <paramref name="height"/> above the ground.</summary>
    public static SceneObject Post(SceneObject parent, string name, Vector3 localPosition, VehicleColor color, float height, float size)
    {
        var post = Shapes.Child(parent, name, localPosition);
        Shapes.Add(post, ShapeKind.Box, new Vector3(0.12f, height, 0.12f), Palette.Wood, new Vector3(0f, height / 2f, 0.1f));
        Board(post, "Board", new Vector3(0f, height, 0f), color, size);
        return post;
    }

    /// <summary>The mark itself, in ink, just in front of a board's face.</summary>
    public static SceneObject Mark(SceneObject board, MarkShape shape, float size)
    {
        var front = new Vector3(0f, 0f, -Thin * 0.8f);
        return shape switch
        {
            MarkShape.Circle => Shapes.Part(board, "Circle", ShapeKind.Cylinder, front, new Vector3(size * 0.7f, Thin, size * 0.7f), Palette.SignInk,
                MathX.RotationAbout(90f, Vector3.UnitX)),
            MarkShape.Triangle => Shapes.Part(board, "Triangle", ShapeKind.Cone, front, new Vector3(size * 0.78f, size * 0.7f, Thin), Palette.SignInk),
            MarkShape.Square => Shapes.Part(board, "Square", ShapeKind.Box, front, new Vector3(size * 0.6f, size * 0.6f, Thin), Palette.SignInk),
            _ => Shapes.Part(board, "Diamond", ShapeKind.Box, front, new Vector3(size * 0.52f, size * 0.52f, Thin), Palette.SignInk,
                MathX.RotationAbout(45f, Vector3.UnitZ)),
        };
    }
}
