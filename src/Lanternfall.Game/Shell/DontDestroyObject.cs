using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>Keeps its object through scene loads; a copy made when its scene loads again removes itself.</summary>
public sealed class DontDestroyObject : Behaviour
{
    public static DontDestroyObject? instance;

    public override void Start()
    {
        // An instance of an earlier game (tests run many in one process) counts as none.
        if (instance == null || instance.Object.IsDestroyed || instance.Scene != Scene) instance = this;
        else if (instance != this) Scene.Destroy(Object);
        Object.DontDestroyOnLoad = true;
    }
}
