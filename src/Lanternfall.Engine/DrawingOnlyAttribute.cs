namespace Lanternfall.Engine;

/// <summary>
/// A behaviour whose Update changes only how things look (a picture, a turn about an axis the table does not use):
/// a game that nobody watches (<see cref="GameRuntime.Draws"/> off) does not run it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DrawingOnlyAttribute : Attribute;
