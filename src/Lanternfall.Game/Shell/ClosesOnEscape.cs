using Lanternfall.Engine;

namespace Lanternfall.Game.Shell;

/// <summary>Marks a panel's close button: Esc taps the topmost one that is shown.</summary>
public sealed class ClosesOnEscape : Behaviour;
