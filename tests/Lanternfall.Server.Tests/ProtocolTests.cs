/*
 * Compares the server's default function registry with the name lists of the shared protocol, so
 * that a callable added, removed or opened to anonymous callers on one side only fails here.
 */
using Lanternfall.Protocol;
using Lanternfall.Server.Functions;

namespace Lanternfall.Server.Tests;

/// <summary>The server serves exactly the callables the shared protocol names, no more, no fewer.</summary>
public class ProtocolTests
{
    [Fact]
    public void The_server_registers_every_callable_of_the_protocol_and_no_other()
    {
        var registered = FunctionRegistry.CreateDefault().Names.Order(StringComparer.Ordinal);
        Assert.Equal(Callables.All.Order(StringComparer.Ordinal), registered);
        // Adding or removing a callable means changing this number too, even when both sides
        // agree.
        Assert.Equal(35, Callables.All.Distinct().Count());
    }

    [Fact]
    public void The_server_answers_without_a_sign_in_exactly_the_callables_the_protocol_says()
    {
        var registry = FunctionRegistry.CreateDefault();
        var anonymous = Callables.All.Where(name => registry.TryGet(name, out _, out var open) && open);
        Assert.Equal(Callables.Anonymous.Order(StringComparer.Ordinal), anonymous.Order(StringComparer.Ordinal));
    }
}
