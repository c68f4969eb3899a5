using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name", Scope = "member", Target = "~P:Lanternfall.Engine.Behaviour.Object",
    Justification = "The scene object a behaviour is on: the engine's own word for it.")]
