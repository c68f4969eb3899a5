using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Naming", "CA1720:Identifier contains type name", Scope = "member", Target = "~M:Lanternfall.Server.Functions.FunctionArgs.Int(System.String,System.Int32,System.Int32)",
    Justification = "Readers are named after the JSON kind they accept (Int, Text), which reads best at the call.")]
