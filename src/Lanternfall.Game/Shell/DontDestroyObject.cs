using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>
/// Keeps its object through scene loads; a copy made when its scene loads again removes itself.
/// Put it first on its object, so it runs before the object's other behaviours start.
/// </summary>
public sealed class DontDestroyObject : Behaviour
{
    public static DontDestroyObject? instance;

    public override void Start()
    {
        // An instance of an earlier game (tests run many in one process) counts as none.
        if (instance == null || instance.Object.IsDestroyed || instance.Scene != Scene) instance = this;
        else if (instance != this)
        {
            // The copy's other behaviours never start, so it cannot touch what the first one owns (its music, say).
            foreach (var b in Object.Behaviours)
            {
                if (b != this) b.Enabled = false;
            }
            Scene.Destroy(Object);
        }
        Object.DontDestroyOnLoad = true;
    }
}
