using Lanternfall.Engine;

namespace Lanternfall.Game;

/// <summary>
/// The rule of the few objects that live for the whole run: the first one made stays, and a copy made when
/// its scene loads again removes itself.
/// </summary>
public static class RunInstance
{
    /// <summary>
    /// True when <paramref name="self"/> is the one kept (it then survives scene loads). A copy is switched off and
    /// removed; with <paramref name="wholeObject"/> its object's other behaviours are switched off too, so they never
    /// start and cannot touch what the first one owns (its music, its handlers).
    /// </summary>
    public static bool Keep<T>(ref T? instance, T self, bool wholeObject = false) where T : Behaviour
    {
        // An instance of an earlier game (tests run many in one process) counts as none.
        if (instance == null || instance.Object.IsDestroyed || instance.Scene != self.Scene || instance == self)
        {
            instance = self;
            self.Object.DontDestroyOnLoad = true;
            return true;
        }
        if (wholeObject)
        {
            foreach (var b in self.Object.Behaviours) b.Enabled = false;
        }
        else
        {
            self.Enabled = false;
        }
        self.Scene.Destroy(self.Object);
        return false;
    }
}
