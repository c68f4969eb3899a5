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
        RunInstance.Keep(ref instance, this, wholeObject: true);
    }
}
