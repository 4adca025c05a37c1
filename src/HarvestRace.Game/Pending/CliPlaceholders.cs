// Stand-ins for start-up entries other branches are building; names and signatures only. Deleted as the real types land.
using HarvestRace.World;

namespace HarvestRace.Game;

public static class AnalyticsSetup
{
    public static SceneObject? Create(Engine engine) => null;
}
