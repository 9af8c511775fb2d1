using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Castaway.Desktop;

/// <summary>
/// Writes down everything one frame draws, in order, so the frame can be drawn again by a program that
/// knows nothing of the game (bench/Castaway.Replay). The file is one JSON document (format
/// "castaway-frame 1"): the window's size, the camera and lights as they were, the shader sources, every
/// mesh's vertex data, every texture's pixels and every font's glyph table once each (arrays as base64 of
/// little-endian float32, uint16 or RGBA bytes), and the list of draw commands. The world renderer tells it
/// its calls; the interface is heard through <see cref="Draw2D.Sink"/>.
/// </summary>
public sealed unsafe partial class FrameRecorder : IDraw2DSink
{
    public const string Format = "castaway-frame 1";

    private readonly JsonArray _commands = new(), _meshes = new(), _textures = new(), _fonts = new(), _shaders = new();
    private readonly Dictionary<uint, int> _meshIds = new(), _textureIds = new(), _fontIds = new(), _shaderIds = new();
    private readonly Dictionary<uint, (string? vertex, string fragment)> _sources = new();
    private readonly Dictionary<uint, Dictionary<int, string>> _uniformNames = new();
    private JsonObject? _camera, _lights;
    /// <summary>Inside an offscreen target: what is drawn there is not the frame's.</summary>
    private int _offscreen;

    /// <summary>Tells the recorder a shader's sources (null vertex: raylib's default), so the file can build it again.</summary>
    public void KnowShader(Shader shader, string? vertex, string fragment) => _sources[shader.Id] = (vertex, fragment);

    private void Add(JsonObject command)
    {
        if (_offscreen == 0) _commands.Add(command);
    }

    private static JsonArray Col(RColor c) => new(c.R, c.G, c.B, c.A);
    private static JsonArray Nums(ReadOnlySpan<float> v)
    {
        var a = new JsonArray();
        foreach (var f in v) a.Add(f);
        return a;
    }

    public void Clear(RColor color) => Add(new JsonObject { ["op"] = "clear", ["color"] = Col(color) });

    public void Begin3D(Camera3D cam, double near, double far)
    {
        _camera = new JsonObject
        {
            ["position"] = Nums([cam.Position.X, cam.Position.Y, cam.Position.Z]),
            ["target"] = Nums([cam.Target.X, cam.Target.Y, cam.Target.Z]),
            ["up"] = Nums([cam.Up.X, cam.Up.Y, cam.Up.Z]),
            ["fovy"] = cam.FovY, ["near"] = near, ["far"] = far,
        };
        Add(new JsonObject { ["op"] = "begin3d", ["camera"] = _camera.DeepClone() });
    }

    /// <summary>The world is drawn; what follows is the interface.</summary>
    public void Interface() => _commands.Add(new JsonObject { ["op"] = "interface" });

    public void End3D() => Add(new JsonObject { ["op"] = "end3d" });

    /// <summary>Which faces culling removes: the front ones (true) or, as raylib has it, the back ones.</summary>
    public void CullFace(bool front) => Add(new JsonObject { ["op"] = "cullFace", ["front"] = front });

    public void Blending(bool on) => Add(new JsonObject { ["op"] = "blending", ["on"] = on });

    public void DepthMask(bool on) => Add(new JsonObject { ["op"] = "depthMask", ["on"] = on });

    public void ColorMask(bool on) => Add(new JsonObject { ["op"] = "colorMask", ["on"] = on });

    /// <summary>The frame's lights as the renderer worked them out (the same values reach the shaders as uniforms).</summary>
    public void Lights(Vector3 ambient, ReadOnlySpan<Vector3> dirs, ReadOnlySpan<Vector3> dirColors,
        ReadOnlySpan<Vector3> pointPos, ReadOnlySpan<Vector3> pointColors, ReadOnlySpan<float> pointRange, Vector3 fogColor, float fogDensity)
    {
        var d = new JsonArray();
        for (int i = 0; i < dirs.Length; i++)
            d.Add(new JsonObject { ["travel"] = Nums([dirs[i].X, dirs[i].Y, dirs[i].Z]), ["color"] = Nums([dirColors[i].X, dirColors[i].Y, dirColors[i].Z]) });
        var p = new JsonArray();
        for (int i = 0; i < pointPos.Length; i++)
            p.Add(new JsonObject
            {
                ["position"] = Nums([pointPos[i].X, pointPos[i].Y, pointPos[i].Z]),
                ["color"] = Nums([pointColors[i].X, pointColors[i].Y, pointColors[i].Z]), ["range"] = pointRange[i],
            });
        _lights = new JsonObject
        {
            ["ambient"] = Nums([ambient.X, ambient.Y, ambient.Z]), ["directional"] = d, ["points"] = p,
            ["fogColor"] = Nums([fogColor.X, fogColor.Y, fogColor.Z]), ["fogDensity"] = fogDensity,
        };
    }

    public void Uniform(Shader shader, int location, ShaderUniformDataType type, ReadOnlySpan<float> values)
    {
        int id = ShaderId(shader);
        Add(new JsonObject
        {
            ["op"] = "uniform", ["shader"] = id, ["name"] = UniformName(shader, location),
            ["type"] = type.ToString(), ["values"] = Nums(values),
        });
    }

    private readonly HashSet<uint> _repeating = new();

    /// <summary>A texture the world samples with repeat wrapping (every texture is filtered smoothly).</summary>
    public void KnowTexture(Texture2D texture, bool repeat)
    {
        if (repeat) _repeating.Add(texture.Id);
    }

    public void Mesh(Mesh mesh, Shader shader, RColor albedo, Texture2D texture, Matrix4x4 transform)
    {
        Add(new JsonObject
        {
            ["op"] = "mesh", ["mesh"] = MeshId(mesh), ["shader"] = ShaderId(shader), ["color"] = Col(albedo), ["texture"] = TextureId(texture),
            ["transform"] = Nums([transform.M11, transform.M12, transform.M13, transform.M14, transform.M21, transform.M22, transform.M23, transform.M24,
                transform.M31, transform.M32, transform.M33, transform.M34, transform.M41, transform.M42, transform.M43, transform.M44]),
        });
    }

    // The interface's calls, as Draw2D tells them.

    public void Shape(Shape2D shape, ReadOnlySpan<float> args, RColor color, RColor second) =>
        Add(new JsonObject { ["op"] = "shape", ["shape"] = shape.ToString(), ["args"] = Nums(args), ["color"] = Col(color), ["second"] = Col(second) });

    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        if (_offscreen > 0) return;
        Add(new JsonObject
        {
            ["op"] = "texture", ["texture"] = TextureId(texture),
            ["source"] = Nums([source.X, source.Y, source.Width, source.Height]), ["dest"] = Nums([dest.X, dest.Y, dest.Width, dest.Height]),
            ["origin"] = Nums([origin.X, origin.Y]), ["rotation"] = rotation, ["tint"] = Col(tint),
        });
    }

    public void Text(Font font, ReadOnlySpan<byte> utf8, Vector2 at, float px, float spacing, RColor color)
    {
        if (_offscreen > 0) return;
        int end = utf8.IndexOf((byte)0);
        var text = end < 0 ? utf8 : utf8[..end];
        Add(new JsonObject
        {
            ["op"] = "text", ["font"] = FontId(font), ["utf8"] = Convert.ToBase64String(text),
            ["at"] = Nums([at.X, at.Y]), ["px"] = px, ["spacing"] = spacing, ["color"] = Col(color),
        });
    }

    public void BeginShader(Shader shader)
    {
        if (_offscreen == 0) Add(new JsonObject { ["op"] = "beginShader", ["shader"] = ShaderId(shader) });
    }

    public void ShaderValue(Shader shader, int location, ReadOnlySpan<float> value)
    {
        if (_offscreen > 0) return;
        var type = value.Length switch { 1 => ShaderUniformDataType.Float, 2 => ShaderUniformDataType.Vec2, 3 => ShaderUniformDataType.Vec3, _ => ShaderUniformDataType.Vec4 };
        Uniform(shader, location, type, value);
    }

    public void EndShader() => Add(new JsonObject { ["op"] = "endShader" });

    public void Scissor(Rectangle? clip) => Add(new JsonObject
    {
        ["op"] = "scissor", ["rect"] = clip is { } r ? Nums([r.X, r.Y, r.Width, r.Height]) : null,
    });

    public void Target(RenderTexture2D? target)
    {
        if (target != null) _offscreen++;
        else if (_offscreen > 0) _offscreen--;
    }

    public void Flush() => Add(new JsonObject { ["op"] = "flush" });

    /// <summary>The GL was handed what was drawn so far (<see cref="GpuQueue"/>).</summary>
    public void Kick() => Add(new JsonObject { ["op"] = "kick" });

    public void BackfaceCulling(bool on) => Add(new JsonObject { ["op"] = "culling", ["on"] = on });

    // Each resource once, the first time a command names it.

    private int ShaderId(Shader shader)
    {
        if (_shaderIds.TryGetValue(shader.Id, out int id)) return id;
        id = _shaders.Count;
        _shaderIds[shader.Id] = id;
        var (vertex, fragment) = Sources(shader);
        _shaders.Add(new JsonObject { ["id"] = id, ["vertex"] = vertex, ["fragment"] = fragment });
        return id;
    }

    private (string?, string) Sources(Shader shader)
    {
        if (_sources.TryGetValue(shader.Id, out var s)) return s;
        // The interface's shaders are fragment sources over raylib's default vertex shader, kept as constants
        // of this program: the one whose uniforms the shader has is it.
        string? best = null;
        int bestFound = 0;
        foreach (var source in FragmentSources.Value)
        {
            int found = 0, missing = 0;
            foreach (Match m in UniformDeclaration().Matches(source))
                if (Raylib.GetShaderLocation(shader, m.Groups[1].Value) >= 0) found++; else missing++;
            if (found > bestFound || (found == bestFound && best != null && missing == 0)) { best = source; bestFound = found; }
        }
        if (best == null) throw new InvalidOperationException($"a frame capture met a shader ({shader.Id}) whose sources it was not told");
        return _sources[shader.Id] = (null, best);
    }

    /// <summary>Every fragment shader source this program holds as a string constant.</summary>
    private static readonly Lazy<List<string>> FragmentSources = new(() =>
    {
        var list = new List<string>();
        foreach (var type in typeof(FrameRecorder).Assembly.GetTypes())
            foreach (var field in type.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                if (field.IsLiteral && field.FieldType == typeof(string) && field.GetRawConstantValue() is string text
                    && text.Contains("#version") && text.Contains("finalColor") && !text.Contains("gl_Position"))
                    list.Add(text);
        return list;
    });

    [GeneratedRegex(@"uniform\s+\w+\s+(\w+)")]
    private static partial Regex UniformDeclaration();

    private string UniformName(Shader shader, int location)
    {
        if (!_uniformNames.TryGetValue(shader.Id, out var names))
        {
            names = new Dictionary<int, string>();
            var (vertex, fragment) = Sources(shader);
            foreach (Match m in UniformDeclaration().Matches((vertex ?? "") + "\n" + fragment))
            {
                int loc = Raylib.GetShaderLocation(shader, m.Groups[1].Value);
                if (loc >= 0) names.TryAdd(loc, m.Groups[1].Value);
            }
            _uniformNames[shader.Id] = names;
        }
        return names.TryGetValue(location, out var name) ? name
            : throw new InvalidOperationException($"a frame capture met uniform location {location} that shader {shader.Id} does not declare");
    }

    private int MeshId(Mesh mesh)
    {
        if (_meshIds.TryGetValue(mesh.VaoId, out int id)) return id;
        id = _meshes.Count;
        _meshIds[mesh.VaoId] = id;
        int n = mesh.VertexCount;
        _meshes.Add(new JsonObject
        {
            ["id"] = id, ["vertexCount"] = n, ["triangleCount"] = mesh.TriangleCount,
            ["vertices"] = Blob(mesh.Vertices, n * 3 * sizeof(float)),
            ["normals"] = mesh.Normals == null ? null : Blob(mesh.Normals, n * 3 * sizeof(float)),
            ["colors"] = mesh.Colors == null ? null : Blob(mesh.Colors, n * 4),
            ["indices"] = mesh.Indices == null ? null : Blob(mesh.Indices, mesh.TriangleCount * 3 * sizeof(ushort)),
        });
        return id;
    }

    private static string Blob(void* data, int bytes) => Convert.ToBase64String(new ReadOnlySpan<byte>(data, bytes));

    private int TextureId(Texture2D texture)
    {
        if (_textureIds.TryGetValue(texture.Id, out int id)) return id;
        id = _textures.Count;
        _textureIds[texture.Id] = id;
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        _textures.Add(new JsonObject
        {
            ["id"] = id, ["width"] = image.Width, ["height"] = image.Height,
            // Every picture the game draws from is set to smooth filtering.
            ["filter"] = "bilinear", ["wrap"] = _repeating.Contains(texture.Id) ? "repeat" : "clamp",
            ["pixels"] = Blob(image.Data, image.Width * image.Height * 4),
        });
        Raylib.UnloadImage(image);
        return id;
    }

    private int FontId(Font font)
    {
        if (_fontIds.TryGetValue(font.Texture.Id, out int id)) return id;
        id = _fonts.Count;
        _fontIds[font.Texture.Id] = id;
        var glyphs = new JsonArray();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            glyphs.Add(new JsonArray(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, r.X, r.Y, r.Width, r.Height));
        }
        _fonts.Add(new JsonObject
        {
            ["id"] = id, ["baseSize"] = font.BaseSize, ["padding"] = font.GlyphPadding, ["texture"] = TextureId(font.Texture),
            // Each glyph: codepoint, offset x, offset y, advance, and its rectangle in the texture (x, y, width, height).
            ["glyphs"] = glyphs,
        });
        return id;
    }

    /// <summary>Writes the frame to <paramref name="path"/>.</summary>
    public void Write(string path, int width, int height, double gameTime)
    {
        var doc = new JsonObject
        {
            ["format"] = Format, ["width"] = width, ["height"] = height, ["gameTime"] = gameTime,
            ["camera"] = _camera?.DeepClone(), ["lights"] = _lights?.DeepClone(),
            ["shaders"] = _shaders, ["meshes"] = _meshes, ["textures"] = _textures, ["fonts"] = _fonts, ["commands"] = _commands,
        };
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var writer = new Utf8JsonWriter(stream);
        doc.WriteTo(writer);
    }
}
