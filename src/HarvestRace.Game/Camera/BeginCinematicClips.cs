using System.Numerics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Camera;

/// <summary>Builds the begin-cinematic clips: keyframes on the cinematic camera, closed by the event that hands over.</summary>
public static class BeginCinematicClips
{
    /// <summary>One clip moving <paramref name="camera"/> through <paramref name="keys"/>; it ends with "CallingOnAnimComplete".</summary>
    public static AnimationClip Create(string name, SceneObject camera, IReadOnlyList<(float Time, Vector3 Position, Quaternion Rotation)> keys)
    {
        var length = keys.Count > 0 ? keys.Max(k => k.Time) : 0f;
        var clip = new AnimationClip(name, length);
        var track = new ClipTrack(camera);
        foreach (var (time, position, rotation) in keys.OrderBy(k => k.Time)) track.Key(time, position, rotation);
        clip.Tracks.Add(track);
        clip.Events.Add((length, CinematicCameraController.AnimCompleteEvent));
        return clip;
    }

    /// <summary>Makes <paramref name="clip"/> the begin clip of <paramref name="levelIndex"/> on the controller's animator.</summary>
    public static void AddBeginClip(this CinematicCameraController controller, int levelIndex, AnimationClip clip)
    {
        if (controller.animator is null)
        {
            controller.Engine.Log.Warning("CinematicCameraController -- AddBeginClip -- no animator");
            return;
        }
        controller.animator.ClipSelector = AnimationController.ParameterId(AnimationParameters.ClipNo);
        controller.animator.AddClip(levelIndex, clip);
    }
}
