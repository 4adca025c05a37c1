using System.Collections;
using System.Numerics;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Media;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Timing;
using HarvestRace.World.Tweens;

namespace HarvestRace.Game.Hay;

/// <summary>
/// The trailer every harvester tows. Its hay is the children of the stack container, bottom first: bales
/// jump onto the top, leave top first for a tub, and fly off to the sides when the harvester crashes.
/// </summary>
public sealed class Trolley : Component
{
    /// <summary>Real seconds between two bales leaving for the tub.</summary>
    public const float UnloadInterval = 0.2f;

    /// <summary>A new bale starts beside the stack and jumps on top in one hop.</summary>
    private static readonly Vector3 BaleStart = new(-3f, 0f, 0f);
    private const float PlaceJumpPower = 5f;
    private const float PlaceSeconds = 1f;

    /// <summary>Each unloaded bale hops into the tub in one jump of this power.</summary>
    private const float UnloadJumpPower = 10f;

    /// <summary>A crash throws each bale up to this far off in x and in z, in one jump; it lies there a while.</summary>
    private const float ScatterReach = 10f;
    private const float ScatterJumpPower = 10f;
    private const float ScatterSeconds = 0.8f;
    private const float ScatterSpinSeconds = 0.3f;
    private const float ScatteredBaleLife = 2f;

    private const int OneJump = 1;

    public AnimationController? animator;
    public float y_gap = 0.38f;
    public SceneObject stackContainer = null!;
    public Template[]? coloredBales;
    private readonly int animMovePara = AnimationController.ParameterId(AnimationParameters.IsMoving);
    internal bool isUnloading;
    private readonly List<Tween> _flying = [];

    /// <summary>Bales on the trolley, counted from their creation until they leave the stack.</summary>
    public int GrassHay => stackContainer.Transform.ChildCount;

    private bool IsPlayersTrolley => LevelController.CurrentLevelEngine?.playerController?.trolley == this;

    private static AudioManager? Audio => GameManager.Instance?.audioManager;

    protected override void OnFrame()
    {
        // Every trolley, rivals' too: a developer's aid, which a player must not have as a cheat.
        if (Engine.Debug.AllowsDeveloperKeys && Engine.Input.KeyWentDown(Key.G)) Crashed();
        if ((isUnloading || _flying.Count > 0) && GameManager.RaceStopped) HoldUnload();
    }

    /// <summary>The result is decided: the unload stops where it is, bales in the air (to the tub or onto the stack) stay there, on the trolley's count.</summary>
    private void HoldUnload()
    {
        StopAllRoutines();
        foreach (var flying in _flying) flying.Kill();
        _flying.Clear();
        isUnloading = false;
    }

    public void PlayAnimation(bool isMoving)
    {
        if (animator is null || animator.GetFlag(animMovePara) == isMoving) return;
        animator.SetFlag(animMovePara, isMoving);
    }

    public void PlaceGrassBale(VehicleColor color)
    {
        if (coloredBales is null) return;
        var index = (int)color;
        if (index < 0 || index >= coloredBales.Length || coloredBales[index] is null)
        {
            Log.Warning("Trolley -- PlaceGrassBale -- no bale template for " + color);
            return;
        }
        var n = GrassHay;
        var bale = Engine.Spawn(coloredBales[index], stackContainer);
        bale.Transform.LocalPosition = BaleStart;
        var target = n == 0 ? Vector3.Zero : new Vector3(0f, n * y_gap, 0f);
        // In local space, so the bale stays with the moving trolley while it jumps.
        _flying.RemoveAll(t => !t.IsAlive);
        _flying.Add(Tween.JumpLocal(bale, target, PlaceJumpPower, OneJump, PlaceSeconds).SetEase(Ease.OutSine));
        bale.Transform.LocalRotation = Quaternion.Identity;
        if (IsPlayersTrolley) Audio?.PlaySound(SoundNames.Stackload);
    }

    public void UnloadGassBale(UnloadArea unloadArea)
    {
        if (GrassHay > 0 && !isUnloading) StartRoutine(Unload(unloadArea));
    }

    private IEnumerator Unload(UnloadArea unloadArea)
    {
        isUnloading = true;
        var k = GrassHay;
        while (true)
        {
            k--;
            if (k < 0)
            {
                isUnloading = false;
                yield break;
            }
            // A bale leaves the stack only when it lands.
            var bale = stackContainer.Transform.GetChild(k).SceneObject;
            _flying.RemoveAll(t => !t.IsAlive);
            _flying.Add(Tween.JumpWorld(bale, unloadArea.GetNextPilePosition, UnloadJumpPower, OneJump, UnloadInterval)
                .SetEase(Ease.OutSine)
                .OnComplete(() => Land(bale, unloadArea)));
            yield return Wait.RealSeconds(UnloadInterval);
        }
    }

    private void Land(SceneObject bale, UnloadArea unloadArea)
    {
        // Another trolley's bale filled a tub in this frame: this one counts for nothing more.
        if (GameManager.RaceStopped) return;
        bale.Destroy();
        if (unloadArea.StackCount < unloadArea.StackLimit)
        {
            unloadArea.AddPileInTub();
            if (IsPlayersTrolley)
            {
                Audio?.PlaySound(SoundNames.StackUnload);
                LevelController.CurrentLevelEngine?.AddScore();
            }
            if (unloadArea.StackCount < unloadArea.StackLimit) return;
        }
        // The bale that fills the tub ends the level; later ones of the same unload say the same again.
        LevelController.levelCompletionEvent?.Invoke(Owner.HasTag(Tags.Player));
    }

    public void ResetTrolley()
    {
        foreach (var child in stackContainer.Transform.Children.ToArray()) child.SceneObject.Destroy();
        isUnloading = false;
        StopAllRoutines();
        foreach (var flying in _flying) flying.Kill();
        _flying.Clear();
    }

    public void Crashed()
    {
        // A trolley that is unloading keeps its bales.
        if (GrassHay == 0 || isUnloading) return;
        var random = Engine.Random;
        var y = Transform.Position.Y;
        foreach (var child in stackContainer.Transform.Children.ToArray())
        {
            var bale = child.SceneObject;
            var p = bale.Transform.Position;
            var a = random.Range(-ScatterReach, ScatterReach);
            var b = random.Range(-ScatterReach, ScatterReach);
            var landing = new Vector3(p.X + a, y, p.Z + b);
            bale.Transform.Detach();
            Tween.JumpWorld(bale, landing, ScatterJumpPower, OneJump, ScatterSeconds).OnComplete(() => bale.Destroy(ScatteredBaleLife));
            Tween.RotateTo(bale, random.Rotation(), ScatterSpinSeconds);
        }
        ResetTrolley();
    }
}
