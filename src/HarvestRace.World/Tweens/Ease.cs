/*
 * Turns a tween's linear progress into eased progress from 0 to 1; OutElastic overshoots 1 on the
 * way.
 */
using HarvestRace.World.Mathematics;
namespace HarvestRace.World.Tweens;

public enum Ease
{
    OutQuad,
    OutSine,
    OutElastic,
    Linear,
}

public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = MathX.Clamp01(t);
        switch (ease)
        {
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.OutElastic:
                // At t = 1 the formula below gives about 1.0005, so the ends are returned exactly.
                if (t is 0f or 1f) return t;
                const float period = 0.3f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - period / 4f) * (2f * MathF.PI) / period) + 1f;
            case Ease.Linear:
                return t;
            // OutQuad lands here: t = 0.5 gives 0.75.
            default:
                return 1f - (1f - t) * (1f - t);
        }
    }
}
