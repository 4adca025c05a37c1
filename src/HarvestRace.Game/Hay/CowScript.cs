using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Hay;

/// <summary>The cow beside a tub; after a win it eats the piles of the player's tub.</summary>
public sealed class CowScript : Component
{
    public enum CowAnimState
    {
        Idle = 0,
        Jump = 1,
    }

    public AnimationController? animator;
    private readonly int animPara = AnimationController.ParameterId(AnimationParameters.AnimPara);

    public void PlayCowAnimation(CowAnimState animState) => animator?.SetInt(animPara, (int)animState);
}
