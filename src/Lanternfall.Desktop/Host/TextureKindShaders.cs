using Raylib_cs;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// A copy of the plain textured shader for each kind of texture drawn on the window: its pixel format, mipmapped or
/// not, each side a power of two or not. A software renderer (Mesa's llvmpipe) compiles a program's drawing code once
/// for every kind of texture it meets, about a tenth of a second each, and keeps it in its disk cache; but it files
/// every compile after a program's first under the program as that first compile altered it, which a new start does
/// not have, so a start found only one of them and compiled another in its first frame, start after start. With a
/// program per kind every compile is a program's first, and the next start finds them all. A GPU's driver does not
/// notice: the copies are the same small shader, switched where the texture changes anyway.
/// </summary>
public sealed class TextureKindShaders : IDisposable
{
    // Raylib's own default shader (its OpenGL 3.3 form), unchanged, so a copy draws exactly as it does.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp*vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        void main()
        {
            vec4 texelColor = texture(texture0, fragTexCoord);
            finalColor = texelColor*colDiffuse*fragColor;
        }
        """;

    private readonly Dictionary<int, Shader> _shaders = new();
    private int _current = NoKind;
    private const int NoKind = -1;

    /// <summary>The programs made so far, one per kind of texture drawn.</summary>
    public IReadOnlyCollection<Shader> Programs => _shaders.Values;

    /// <summary>Draws what follows with the program of this texture's kind; on the frame thread, the window open.</summary>
    public void Use(Texture2D texture)
    {
        var kind = KindOf(texture);
        if (kind == _current) return;
        if (!_shaders.TryGetValue(kind, out var shader))
        {
            shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            FrameTrace.Note($"new texture kind {kind} ({texture.Width}x{texture.Height}, mips {texture.Mipmaps}, format {texture.Format})");
            // A copy the driver refuses leaves that kind to Raylib's default shader, which draws the same.
            if (!Raylib.IsShaderValid(shader)) shader = default;
            _shaders[kind] = shader;
        }
        // Raylib draws what it has batched with the program before switching.
        if (shader.Id == 0) Raylib.EndShaderMode();
        else Raylib.BeginShaderMode(shader);
        _current = kind;
    }

    /// <summary>Back to Raylib's default shader, at the end of a frame's drawing.</summary>
    public void End()
    {
        if (_current == NoKind) return;
        Raylib.EndShaderMode();
        _current = NoKind;
    }

    /// <summary>What a software renderer compiles separately for: the pixel format, mipmaps, and whether each side is a power of two.</summary>
    public static int KindOf(Texture2D texture) =>
        ((int)texture.Format << 3) | (texture.Mipmaps > 1 ? 4 : 0) | (IsPowerOfTwo(texture.Width) ? 2 : 0) | (IsPowerOfTwo(texture.Height) ? 1 : 0);

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    public void Dispose()
    {
        End();
        foreach (var shader in _shaders.Values)
        {
            if (shader.Id != 0) Raylib.UnloadShader(shader);
        }
        _shaders.Clear();
    }
}
