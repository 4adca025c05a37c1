namespace HarvestRace.Game;

/// <summary>The names of the animation parameters the rules set and the templates' clips are chosen by.</summary>
public static class AnimationParameters
{
    /// <summary>Bool: a harvester body or trolley is driving.</summary>
    public const string IsMoving = "isMoving";

    /// <summary>Int: the cow's state, 0 idle, 1 jump.</summary>
    public const string AnimPara = "animPara";

    /// <summary>Int: the begin-cinematic clip of a level, −1 none.</summary>
    public const string ClipNo = "clipNo";
}
