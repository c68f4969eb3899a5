using Raylib_cs;

namespace Lanternfall.Desktop.Art;

/// <summary>The keys of the interface pictures.</summary>
internal static class UiCatalog
{
    public static void Register(Dictionary<string, (int, int, Action<Font>)> d)
    {
        _ = d;
    }
}
