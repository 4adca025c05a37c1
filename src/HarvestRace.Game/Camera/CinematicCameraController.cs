using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Camera;

/// <summary>
/// The second camera view: the begin cinematic (an animation clip per level chosen by "clipNo", whose closing
/// event calls <see cref="CallingOnAnimComplete"/>) and the level-complete view after a win.
/// The controller sits on the animator's object so that the clip's events reach it.
/// </summary>
public sealed class CinematicCameraController : Component, IClipEventReceiver
{
    public const string AnimCompleteEvent = nameof(CallingOnAnimComplete);

    /// <summary>The level-complete vantage of one level.</summary>
    public struct CineEndData
    {
        public SceneObject? targetGO;
        public SceneObject? camPosition;

        public CineEndData(SceneObject? targetGO, SceneObject? camPosition)
        {
            this.targetGO = targetGO;
            this.camPosition = camPosition;
        }
    }

    public CameraView? cineCamera;
    public AnimationController? animator;
    public CineEndData[] cineEndDatas = [];
    public float smoothSpeed;

    private readonly int animParameter = AnimationController.ParameterId(AnimationParameters.ClipNo);
    [ThreadStatic] private static Action? OnCinemationComplete;
    private SceneObject? focusTarget;

    /// <summary>The object the level-complete view looks at, if that view is running.</summary>
    public SceneObject? FocusTarget => focusTarget;

    /// <summary>True while a begin-cinematic callback waits for its clip to end.</summary>
    public static bool HasPendingCallback => OnCinemationComplete is not null;

    internal static void ResetForNewRun() => OnCinemationComplete = null;

    private void SetDefaultValues()
    {
        OnCinemationComplete = null;
        animator?.SetInt(animParameter, -1);
        if (animator is not null) animator.Enabled = false;
        if (cineCamera is not null) cineCamera.Enabled = false;
        focusTarget = null;
    }

    public void LevelBegningCinemation(int lvlIndex, Action? actionOnComplete)
    {
        SetDefaultValues();
        Log.Info("LevelBegningCinemation -- " + lvlIndex);
        OnCinemationComplete = actionOnComplete;
        if (cineCamera is not null) cineCamera.Enabled = true;
        if (animator is not null) animator.Enabled = true;
        animator?.SetInt(animParameter, lvlIndex);

        if (animator is null || animator.ClipSelector != animParameter || !animator.HasClip(lvlIndex))
        {
            // No clip would ever reach its closing event and the level would wait for ever: hand over now.
            Log.Warning("CinematicCameraController -- LevelBegningCinemation -- no begin clip for level index " + lvlIndex);
            CallingOnAnimComplete();
        }
    }

    private void CallingOnAnimComplete()
    {
        OnCinemationComplete?.Invoke();
        SetDefaultValues();
    }

    void IClipEventReceiver.OnClipEvent(string operation)
    {
        if (operation == AnimCompleteEvent) CallingOnAnimComplete();
    }

    public void StartLevelCompleteCinemation(int lvlIndex)
    {
        Log.Info("StartLevelCompleteCinemation -- " + lvlIndex);
        // Without a vantage there is nowhere to put the camera; a vantage without a focus object is still a view.
        if (cineEndDatas is null || lvlIndex < 0 || lvlIndex >= cineEndDatas.Length
            || cineEndDatas[lvlIndex].camPosition is null)
        {
            // The view stays as it is; the level controller still shows the result.
            Log.Warning("CinematicCameraController -- StartLevelCompleteCinemation -- no vantage for level index " + lvlIndex);
            return;
        }
        var data = cineEndDatas[lvlIndex];
        if (cineCamera is not null)
        {
            cineCamera.Transform.Position = data.camPosition!.Transform.Position;
            cineCamera.Enabled = true;
        }
        focusTarget = data.targetGO;
    }

    public void StopLevelCompleteCinemation(Action? actionOnComplete)
    {
        Log.Info("StartLevelCompleteCinemation");
        actionOnComplete?.Invoke();
        animator?.SetInt(animParameter, -1);
        if (animator is not null) animator.Enabled = false;
        focusTarget = null;
    }

    protected override void OnLateFrame()
    {
        if (focusTarget is null || focusTarget.IsDestroyed || cineCamera is null) return;
        var cam = cineCamera.Transform;
        var focus = focusTarget.Transform.Position;
        cam.Rotation = MathX.LookRotation(focus - cam.Position, Vector3.UnitY);
        var position = cam.Position;
        var goal = new Vector3(position.X, focus.Y, position.Z);
        cam.Position = MathX.Lerp(position, goal, smoothSpeed * Engine.Clock.FrameTime);
    }
}
