using Hopscape.Engine.Objects;

namespace Hopscape.Game.Services;

/// <summary>The rule both process-wide services follow when their scene object is made.</summary>
public static class LongLivedService
{
    /// <summary>
    /// True when <paramref name="self"/> may become the one live instance: its object then survives scene loads.
    /// A second copy, made while <paramref name="current"/> lives on, destroys its own object instead.
    /// </summary>
    public static bool Claim(Component self, Component? current)
    {
        if (current != null && current != self && !current.IsDestroyed && current.Engine == self.Engine)
        {
            self.Engine.Destroy(self.GameObject);
            return false;
        }
        self.GameObject.SurvivesSceneLoads = true;
        return true;
    }
}
