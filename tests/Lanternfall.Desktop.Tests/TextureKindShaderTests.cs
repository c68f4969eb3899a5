/*
 * Starts this test assembly as a process of its own, whose exit code carries the verdict:
 * Program.cs matches the command, passes the folder to KindShadersDrawing.Run and returns its
 * result.
 */
namespace Lanternfall.Desktop.Tests;

/// <summary>The shader copies the window draws pictures with, one per kind of texture, against Raylib's default shader.</summary>
public sealed class TextureKindShaderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternfall-kinds-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void Each_kind_of_texture_gets_a_program_of_its_own_that_draws_exactly_as_the_default_shader()
    {
        var launcher = GameProcess.VirtualScreen();
        Skip.If(launcher == null, "Needs a display: neither DISPLAY nor xvfb-run is available on this machine.");
        Directory.CreateDirectory(_folder);

        var (exit, output) = GameProcess.Run(GameProcess.Start(_folder, launcher, Path.Combine(AppContext.BaseDirectory, "Lanternfall.Desktop.Tests.dll"), KindShadersDrawing.Command, _folder),
            TimeSpan.FromMinutes(2));

        // Zero is the pass; Program.cs returns 2 when it does not recognise the arguments, so the
        // output goes into the message.
        Assert.True(exit == 0, $"exit {exit}:\n{output}");
    }

    public void Dispose()
    {
        // A skipped test leaves before the folder is created, and deleting a missing folder would
        // throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
