using System.Collections;
using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Media;
using HarvestRace.World.Physics;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Timing;
using HarvestRace.World.Tweens;

namespace HarvestRace.Game.Hay;

/// <summary>
/// A coloured tub. Harvesters of its colour that drive in unload their trolley here; each landing bale
/// becomes a pile, counted against the stack limit. After a win its cow eats the piles.
/// </summary>
public sealed class UnloadArea : Component
{
    /// <summary>A new pile grows to <see cref="pileScale"/> in this long; the smoke of an eaten one rises this far in front.</summary>
    private const float PileGrowSeconds = 0.5f;
    private static readonly Vector3 SmokeOffset = new(0f, 0f, -5f);

    /// <summary>The cow's leap onto the top pile, its pause there, and its hop from pile to pile as it eats them.</summary>
    private const float CowJumpPower = 5f;
    private const float CowJumpSeconds = 1f;
    private const float CowRestSeconds = 1f;
    private const float CowHopPower = 1f;
    private const float CowHopSeconds = 0.5f;
    private const float EatInterval = 0.7f;

    private const int OneJump = 1;

    public VehicleColor targetColor;
    public SceneObject? stackContainer;
    public Template[] grassHayPrefab = [];
    public float y_gap;
    public float cow_y_Offset = -0.5f;
    public float pileScale = 2.5f;
    public ParticleEffect? smoke_PE;
    public CowScript? cowScript;
    private readonly int trolleyLayer = ContentLayers.TrolleyMask;

    public int StackLimit { get; private set; }
    public int StackCount { get; private set; }

    /// <summary>Where the next pile will sit, in world space.</summary>
    public Vector3 GetNextPilePosition
    {
        get
        {
            if (stackContainer is null) return Transform.Position;
            var n = stackContainer.Transform.ChildCount;
            var p = stackContainer.Transform.Position;
            return n == 0 ? p : p + new Vector3(0f, n * y_gap, 0f);
        }
    }

    private static AudioManager? Audio => GameManager.Instance?.audioManager;

    public void InitUnloadArea(int limit)
    {
        StackLimit = limit;
        ClearStackContainer();
        smoke_PE?.Stop();
    }

    public void ResetUnloadArea() => ClearStackContainer();

    private void ClearStackContainer()
    {
        if (stackContainer is not null)
            foreach (var child in stackContainer.Transform.Children.ToArray()) child.SceneObject.Destroy();
        StackCount = 0;
    }

    public void AddPileInTub()
    {
        var index = (int)targetColor;
        if (stackContainer is null || index < 0 || index >= grassHayPrefab.Length || grassHayPrefab[index] is null)
        {
            // Faulty content shows no pile, but the tub still fills so the race can end.
            Log.Warning("UnloadArea -- AddPileInTub -- no pile container or template for " + targetColor);
            StackCount++;
            return;
        }
        var n = stackContainer.Transform.ChildCount;
        var local = n == 0 ? Vector3.Zero : new Vector3(0f, n * y_gap, 0f);
        var pile = Engine.Spawn(grassHayPrefab[index], stackContainer);
        pile.Transform.LocalPosition = local;
        AddSmokeEffect(pile.Transform.Position);
        Tween.ScaleTo(pile, new Vector3(pileScale), PileGrowSeconds).SetEase(Ease.OutElastic);
        StackCount++;
    }

    private void AddSmokeEffect(Vector3 position)
    {
        if (smoke_PE is null) return;
        if (smoke_PE.IsPlaying) smoke_PE.Stop();
        smoke_PE.Transform.Position = position + SmokeOffset;
        smoke_PE.Play();
    }

    public Vector3? GetTubDirection(VehicleColor color) => color == targetColor ? Transform.Position : null;

    protected override void OnTriggerBegin(Contact contact)
    {
        if (GameManager.RaceStopped) return;
        var other = contact.OtherObject;
        if (!other.HasTag(Tags.AI) && !other.HasTag(Tags.Player)) return;
        // A trolley entering the tub starts nothing.
        if ((other.LayerBit & trolleyLayer) != 0) return;
        var vehicle = other.Get<Vehicle>();
        if (vehicle is null) return;
        if (vehicle.VehicleColor == targetColor) vehicle.vehicleController.UnloadGrassHay(this);
    }

    public void FeedCow(Action action)
    {
        if (cowScript is null) return;
        var last = stackContainer?.Transform.ChildCount - 1 ?? -1;
        if (last < 0)
        {
            // Nothing to eat: the cow stays put and the win sequence goes on.
            Log.Warning("UnloadArea -- FeedCow -- no pile to eat");
            action?.Invoke();
            return;
        }
        cowScript.PlayCowAnimation(CowScript.CowAnimState.Jump);
        Audio?.PlaySound(SoundNames.Cow);
        var top = stackContainer!.Transform.GetChild(last).Position;
        Tween.JumpWorld(cowScript.Owner, top + new Vector3(0f, cow_y_Offset, 0f), CowJumpPower, OneJump, CowJumpSeconds)
            .OnComplete(() =>
            {
                cowScript.PlayCowAnimation(CowScript.CowAnimState.Idle);
                StartRoutine(MakeGrassHayDissappear(last, action));
            });
    }

    private IEnumerator MakeGrassHayDissappear(int length, Action? action)
    {
        yield return Wait.RealSeconds(CowRestSeconds);
        for (var i = length; i >= 0; i--)
        {
            if (stackContainer is null || cowScript is null || i >= stackContainer.Transform.ChildCount) break;
            var pile = stackContainer.Transform.GetChild(i).SceneObject;
            Audio?.PlaySound(SoundNames.Tap);
            pile.SwitchOff();
            Tween.JumpWorld(cowScript.Owner, pile.Transform.Position + new Vector3(0f, cow_y_Offset, 0f), CowHopPower, OneJump, CowHopSeconds)
                .OnComplete(() => AddSmokeEffect(pile.Transform.Position));
            yield return Wait.RealSeconds(EatInterval);
        }
        action?.Invoke();
    }
}
