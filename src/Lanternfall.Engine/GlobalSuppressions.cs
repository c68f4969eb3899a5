using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name", Scope = "member", Target = "~P:Lanternfall.Engine.Behaviour.Object",
    Justification = "The scene object a behaviour is on: the engine's own word for it.")]

[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "type", Target = "~T:Lanternfall.Engine.FrameContinuations",
    Justification = "The one hand-over point reads the result of a task that has already finished; nothing waits.")]
