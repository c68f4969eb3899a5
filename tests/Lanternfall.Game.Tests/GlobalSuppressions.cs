using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name", Scope = "member", Target = "~M:Lanternfall.Game.Tests.Support.TestGame.Object(System.String)",
    Justification = "Finds a scene object by name, named as the engine's Behaviour.Object.")]
