/*
 * Turns a JSON capture into GPU resources and a flat command list, then replays any stretch of
 * that list through raylib. Load needs an open raylib window, because it uploads shaders, meshes
 * and textures as it reads. It takes the resources before the commands, since fonts point into the
 * texture list and uniform commands are resolved against loaded shaders. Run then works from
 * indices and ready-made arrays without touching the JSON, and InterfaceStart lets a caller draw
 * the world and the interface as two ranges. Dispose releases the uploads while the window is
 * still open.
 */
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

namespace Castaway.Replay;

/// <summary>
/// A captured frame made ready to draw: its meshes, shaders, textures and fonts uploaded, and its commands
/// turned into plain records, so drawing it again is nothing but the raylib calls the game made.
/// </summary>
public sealed unsafe class Frame : IDisposable
{
    public const string Format = "castaway-frame 1";

    private enum Op { Clear, Begin3D, End3D, Culling, CullFace, Blending, DepthMask, ColorMask, Uniform, Mesh, Shape, Texture, Text, BeginShader, EndShader, Scissor, EndScissor, Flush, Kick }

    /// <summary>One command; which fields count depends on <see cref="op"/>.</summary>
    private sealed class Command
    {
        public Op op;
        /// <summary>
        /// Indices and counts. a is the shader, mesh, texture or font index; b is the location for
        /// Uniform and the shader index for Mesh; c is the element count for Uniform, and for Mesh
        /// the texture index or -1 for none.
        /// </summary>
        public int a, b, c;
        /// <summary>
        /// For CullFace true means front faces are culled; for the other switches it means enabled.
        /// </summary>
        public bool on;
        public string shape = "";
        /// <summary>
        /// The numbers of the call in a fixed order per op, which Load packs and Run or Shape
        /// unpacks by position, so both ends must change together.
        /// </summary>
        public float[] f = [];
        public int[] ints = [];
        public Color color, second;
        public Matrix4x4 matrix;
        public Camera3D camera;
        public double near, far;
        public ShaderUniformDataType type;
        public byte[] text = [];
    }

    private readonly List<Command> _commands = new();
    private readonly List<Mesh> _meshes = new();
    private readonly List<Shader> _shaders = new();
    private readonly List<Texture2D> _textures = new();
    private readonly List<Font> _fonts = new();
    /// <summary>
    /// One material serves every mesh draw; Run overwrites its shader, colour and texture each
    /// time, so nothing carries over from the mesh before.
    /// </summary>
    private Material _material;
    private Texture2D _white;

    public int Count => _commands.Count;
    /// <summary>The first command of the interface (the world's come before it).</summary>
    public int InterfaceStart { get; private set; }

    private static Color Col(JsonElement e) => new((byte)e[0].GetInt32(), (byte)e[1].GetInt32(), (byte)e[2].GetInt32(), (byte)e[3].GetInt32());

    private static float[] Floats(JsonElement e)
    {
        var a = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var v in e.EnumerateArray()) a[i++] = v.GetSingle();
        return a;
    }

    private static Vector3 V3(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    /// <summary>
    /// Copies into raylib's own heap because UnloadMesh and UnloadImage free these pointers
    /// themselves; managed memory must not be handed to them. Empty input still gets a one-byte
    /// block, so the pointer is never to a zero-size request.
    /// </summary>
    private static void* Copy(byte[] bytes)
    {
        var p = Raylib.MemAlloc((uint)Math.Max(bytes.Length, 1));
        bytes.AsSpan().CopyTo(new Span<byte>(p, bytes.Length));
        return p;
    }

    public static Frame Load(JsonElement root)
    {
        var frame = new Frame();
        frame._material = Raylib.LoadMaterialDefault();
        // Taken before any mesh command changes the map, so untextured meshes can be given the
        // default white texture back.
        frame._white = frame._material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        foreach (var s in root.GetProperty("shaders").EnumerateArray())
        {
            var vs = s.GetProperty("vertex");
            // A null vertex source makes raylib use its default vertex shader.
            frame._shaders.Add(Raylib.LoadShaderFromMemory(vs.ValueKind == JsonValueKind.Null ? null : vs.GetString(), s.GetProperty("fragment").GetString()));
        }
        foreach (var m in root.GetProperty("meshes").EnumerateArray())
        {
            int n = m.GetProperty("vertexCount").GetInt32();
            var mesh = new Mesh { VertexCount = n, TriangleCount = m.GetProperty("triangleCount").GetInt32() };
            // The bytes are reinterpreted as floats, three to a vertex. The upload reads by
            // VertexCount and not by the array's length, so the two must agree: 4 vertices need 48
            // bytes.
            mesh.Vertices = (float*)Copy(m.GetProperty("vertices").GetBytesFromBase64());
            // No texture coordinates are read from the capture. MemAlloc returns cleared memory,
            // so each vertex gets (0, 0), and the upload has the two floats per vertex it reads.
            mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(Math.Max(n, 1) * 2 * sizeof(float)));
            // Normals, colours and indices may be null in the capture; the pointer then stays null
            // and raylib treats the mesh as having none.
            if (m.GetProperty("normals").ValueKind != JsonValueKind.Null) mesh.Normals = (float*)Copy(m.GetProperty("normals").GetBytesFromBase64());
            if (m.GetProperty("colors").ValueKind != JsonValueKind.Null) mesh.Colors = (byte*)Copy(m.GetProperty("colors").GetBytesFromBase64());
            if (m.GetProperty("indices").ValueKind != JsonValueKind.Null) mesh.Indices = (ushort*)Copy(m.GetProperty("indices").GetBytesFromBase64());
            // Upload writes the GL ids into the struct, so the mesh is added to the list only
            // afterwards; a copy stored earlier would lack them.
            Raylib.UploadMesh(ref mesh, false);
            frame._meshes.Add(mesh);
        }
        foreach (var t in root.GetProperty("textures").EnumerateArray())
        {
            var image = new Image
            {
                Data = Copy(t.GetProperty("pixels").GetBytesFromBase64()),
                Width = t.GetProperty("width").GetInt32(), Height = t.GetProperty("height").GetInt32(),
                Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            // The pixels are on the GPU by now, so the copy in main memory can go.
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(tex, t.GetProperty("filter").GetString() == "bilinear" ? TextureFilter.Bilinear : TextureFilter.Point);
            // "wrap" may be absent, which means clamp; any filter other than "bilinear" means
            // point.
            Raylib.SetTextureWrap(tex, t.TryGetProperty("wrap", out var wrap) && wrap.GetString() == "repeat" ? TextureWrap.Repeat : TextureWrap.Clamp);
            frame._textures.Add(tex);
        }
        foreach (var f in root.GetProperty("fonts").EnumerateArray())
        {
            var glyphs = f.GetProperty("glyphs");
            int count = glyphs.GetArrayLength();
            // The font borrows its atlas from the texture list by index and does not own it.
            var font = new Font
            {
                BaseSize = f.GetProperty("baseSize").GetInt32(), GlyphPadding = f.GetProperty("padding").GetInt32(), GlyphCount = count,
                Texture = frame._textures[f.GetProperty("texture").GetInt32()],
                Recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle))),
                Glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo))),
            };
            int i = 0;
            foreach (var g in glyphs.EnumerateArray())
            {
                // Each glyph is a row of eight numbers: code point, x and y offset, advance, then
                // the atlas rectangle's x, y, width and height. Recs and Glyphs share the index i,
                // as raylib looks both up with it.
                font.Glyphs[i] = new GlyphInfo { Value = g[0].GetInt32(), OffsetX = g[1].GetInt32(), OffsetY = g[2].GetInt32(), AdvanceX = g[3].GetInt32() };
                font.Recs[i] = new Rectangle(g[4].GetSingle(), g[5].GetSingle(), g[6].GetSingle(), g[7].GetSingle());
                i++;
            }
            frame._fonts.Add(font);
        }
        // Caches locations by shader and name, so a uniform set by many commands is looked up
        // once. A name the shader lacks caches -1, which raylib ignores when setting.
        var locations = new Dictionary<(int, string), int>();
        frame.InterfaceStart = -1;
        foreach (var c in root.GetProperty("commands").EnumerateArray())
        {
            var cmd = new Command();
            switch (c.GetProperty("op").GetString())
            {
                case "interface":
                    // A marker, not a command: it notes the position and adds nothing. Met after
                    // 40 commands it gives 40, so Run(0, 40) draws the world and Run(40, Count)
                    // the interface.
                    frame.InterfaceStart = frame._commands.Count;
                    continue;
                case "clear": cmd.op = Op.Clear; cmd.color = Col(c.GetProperty("color")); break;
                case "begin3d":
                    var cam = c.GetProperty("camera");
                    cmd.op = Op.Begin3D;
                    cmd.camera = new Camera3D
                    {
                        Position = V3(cam.GetProperty("position")), Target = V3(cam.GetProperty("target")), Up = V3(cam.GetProperty("up")),
                        FovY = cam.GetProperty("fovy").GetSingle(), Projection = CameraProjection.Perspective,
                    };
                    cmd.near = cam.GetProperty("near").GetDouble();
                    cmd.far = cam.GetProperty("far").GetDouble();
                    break;
                case "end3d": cmd.op = Op.End3D; break;
                case "culling": cmd.op = Op.Culling; cmd.on = c.GetProperty("on").GetBoolean(); break;
                case "cullFace": cmd.op = Op.CullFace; cmd.on = c.GetProperty("front").GetBoolean(); break;
                case "blending": cmd.op = Op.Blending; cmd.on = c.GetProperty("on").GetBoolean(); break;
                case "depthMask": cmd.op = Op.DepthMask; cmd.on = c.GetProperty("on").GetBoolean(); break;
                case "colorMask": cmd.op = Op.ColorMask; cmd.on = c.GetProperty("on").GetBoolean(); break;
                case "flush": cmd.op = Op.Flush; break;
                case "kick": cmd.op = Op.Kick; break;
                case "endShader": cmd.op = Op.EndShader; break;
                case "beginShader": cmd.op = Op.BeginShader; cmd.a = c.GetProperty("shader").GetInt32(); break;
                case "uniform":
                {
                    cmd.op = Op.Uniform;
                    cmd.a = c.GetProperty("shader").GetInt32();
                    string name = c.GetProperty("name").GetString()!;
                    if (!locations.TryGetValue((cmd.a, name), out int loc))
                        locations[(cmd.a, name)] = loc = Raylib.GetShaderLocation(frame._shaders[cmd.a], name);
                    cmd.b = loc;
                    cmd.type = Enum.Parse<ShaderUniformDataType>(c.GetProperty("type").GetString()!);
                    cmd.f = Floats(c.GetProperty("values"));
                    // Values per element, so the array length can be turned into an element count:
                    // 12 values of Vec4 make 3 elements, 6 of Vec3 make 2. Types not named here
                    // count one value each.
                    int width = cmd.type switch { ShaderUniformDataType.Vec2 => 2, ShaderUniformDataType.Vec3 => 3, ShaderUniformDataType.Vec4 => 4, _ => 1 };
                    cmd.c = cmd.f.Length / width;
                    // Integers arrive as floats like the rest, but the shader call reads raw
                    // memory, so they need a real int array.
                    if (cmd.type == ShaderUniformDataType.Int) cmd.ints = Array.ConvertAll(cmd.f, v => (int)v);
                    break;
                }
                case "mesh":
                {
                    cmd.op = Op.Mesh;
                    cmd.a = c.GetProperty("mesh").GetInt32();
                    cmd.b = c.GetProperty("shader").GetInt32();
                    cmd.color = Col(c.GetProperty("color"));
                    cmd.c = c.TryGetProperty("texture", out var texture) ? texture.GetInt32() : -1;
                    var m = Floats(c.GetProperty("transform"));
                    // The sixteen numbers fill the matrix row by row and go to DrawMesh without a
                    // transpose, so the capture must already hold the layout that raylib reads.
                    cmd.matrix = new Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]);
                    break;
                }
                case "shape":
                    cmd.op = Op.Shape;
                    cmd.shape = c.GetProperty("shape").GetString()!;
                    cmd.f = Floats(c.GetProperty("args"));
                    cmd.color = Col(c.GetProperty("color"));
                    cmd.second = Col(c.GetProperty("second"));
                    break;
                case "texture":
                {
                    cmd.op = Op.Texture;
                    cmd.a = c.GetProperty("texture").GetInt32();
                    var s = Floats(c.GetProperty("source")); var d = Floats(c.GetProperty("dest")); var o = Floats(c.GetProperty("origin"));
                    // Packed as source rectangle 0-3, destination rectangle 4-7, origin 8-9 and
                    // rotation 10.
                    cmd.f = [s[0], s[1], s[2], s[3], d[0], d[1], d[2], d[3], o[0], o[1], c.GetProperty("rotation").GetSingle()];
                    cmd.color = Col(c.GetProperty("tint"));
                    break;
                }
                case "text":
                {
                    cmd.op = Op.Text;
                    cmd.a = c.GetProperty("font").GetInt32();
                    var bytes = c.GetProperty("utf8").GetBytesFromBase64();
                    // One byte longer than the text, leaving a zero at the end, because DrawTextEx
                    // reads up to a terminator: "abc" takes 4 bytes.
                    cmd.text = new byte[bytes.Length + 1];
                    bytes.CopyTo(cmd.text, 0);
                    var at = Floats(c.GetProperty("at"));
                    cmd.f = [at[0], at[1], c.GetProperty("px").GetSingle(), c.GetProperty("spacing").GetSingle()];
                    cmd.color = Col(c.GetProperty("color"));
                    break;
                }
                case "scissor":
                    var rect = c.GetProperty("rect");
                    // One capture op covers both cases: a null rectangle ends clipping, any other
                    // starts it.
                    if (rect.ValueKind == JsonValueKind.Null) cmd.op = Op.EndScissor;
                    else { cmd.op = Op.Scissor; cmd.f = Floats(rect); }
                    break;
                default:
                    // An unknown op stops the load, since skipping it would replay a different
                    // frame.
                    throw new JsonException($"unknown command \"{c.GetProperty("op").GetString()}\"");
            }
            frame._commands.Add(cmd);
        }
        // Without a marker the interface range is empty and the whole list counts as the world.
        if (frame.InterfaceStart < 0) frame.InterfaceStart = frame._commands.Count;
        return frame;
    }

    /// <summary>Draws commands [from, to).</summary>
    public void Run(int from, int to)
    {
        // Nothing is reset on entry, so a range that starts midway draws with whatever culling,
        // blending, masks and shader values the earlier calls left.
        for (int i = from; i < to; i++)
        {
            var c = _commands[i];
            switch (c.op)
            {
                case Op.Clear: Raylib.ClearBackground(c.color); break;
                case Op.Begin3D:
                    // The planes must be set first, because BeginMode3D builds its projection from
                    // them.
                    Rlgl.SetClipPlanes(c.near, c.far);
                    Raylib.BeginMode3D(c.camera);
                    break;
                case Op.End3D: Raylib.EndMode3D(); break;
                case Op.Culling: if (c.on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling(); break;
                // In rlgl 0 is the front face and 1 the back.
                case Op.CullFace: Rlgl.SetCullFace(c.on ? 0 : 1); break;
                case Op.Blending: if (c.on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend(); break;
                case Op.DepthMask: if (c.on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); break;
                case Op.ColorMask: Rlgl.ColorMask(c.on, c.on, c.on, c.on); break;
                // Shapes, textures and text wait in raylib's batch while meshes and state switches
                // reach the GL at once, so the place of a flush in the list decides what the
                // waiting draws are covered by and which state they use.
                case Op.Flush: Rlgl.DrawRenderBatchActive(); break;
                // The batch goes first so that glFlush has it to send on. The native library is
                // resolved at the first such command, so captures without one do not need it.
                case Op.Kick: Rlgl.DrawRenderBatchActive(); GlFlush(); break;
                case Op.BeginShader: Raylib.BeginShaderMode(_shaders[c.a]); break;
                case Op.EndShader: Raylib.EndShaderMode(); break;
                case Op.Uniform:
                    // The arrays are pinned only for the call, and the count c tells raylib how
                    // many elements to read from the bare pointer.
                    if (c.type == ShaderUniformDataType.Int)
                        fixed (int* p = c.ints) Raylib.SetShaderValueV(_shaders[c.a], c.b, p, c.type, c.c);
                    else
                        fixed (float* p = c.f) Raylib.SetShaderValueV(_shaders[c.a], c.b, p, c.type, c.c);
                    break;
                case Op.Mesh:
                    _material.Shader = _shaders[c.b];
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = c.color;
                    // The texture is set even when there is none, or the previous mesh's texture
                    // would stay on this one.
                    _material.Maps[(int)MaterialMapIndex.Albedo].Texture = c.c >= 0 ? _textures[c.c] : _white;
                    Raylib.DrawMesh(_meshes[c.a], _material, c.matrix);
                    break;
                case Op.Shape: Shape(c); break;
                case Op.Texture:
                {
                    var f = c.f;
                    Raylib.DrawTexturePro(_textures[c.a], new Rectangle(f[0], f[1], f[2], f[3]), new Rectangle(f[4], f[5], f[6], f[7]),
                        new Vector2(f[8], f[9]), f[10], c.color);
                    break;
                }
                case Op.Text:
                    fixed (byte* p = c.text) Raylib.DrawTextEx(_fonts[c.a], (sbyte*)p, new Vector2(c.f[0], c.f[1]), c.f[2], c.f[3], c.color);
                    break;
                // Fractions are cut off towards zero, so 10.9 becomes 10.
                case Op.Scissor: Raylib.BeginScissorMode((int)c.f[0], (int)c.f[1], (int)c.f[2], (int)c.f[3]); break;
                case Op.EndScissor: Raylib.EndScissorMode(); break;
            }
        }
    }

    /// <summary>The interface's shapes, with their numbers in the order the game's calls take them.</summary>
    private static void Shape(Command c)
    {
        var a = c.f;
        // Argument counts are not checked: a short array throws on its index, and a name not
        // listed draws nothing. Only the two gradients use the second colour.
        switch (c.shape)
        {
            case "Circle": Raylib.DrawCircleV(new Vector2(a[0], a[1]), a[2], c.color); break;
            case "Ellipse": Raylib.DrawEllipse((int)a[0], (int)a[1], a[2], a[3], c.color); break;
            // Centre, inner and outer radius, start and end angle, then the segment count, which
            // is a whole number stored as a float.
            case "Ring": Raylib.DrawRing(new Vector2(a[0], a[1]), a[2], a[3], a[4], a[5], (int)a[6], c.color); break;
            case "Sector": Raylib.DrawCircleSector(new Vector2(a[0], a[1]), a[2], a[3], a[4], (int)a[5], c.color); break;
            case "CircleGradient": Raylib.DrawCircleGradient((int)a[0], (int)a[1], a[2], c.color, c.second); break;
            case "Line": Raylib.DrawLineEx(new Vector2(a[0], a[1]), new Vector2(a[2], a[3]), a[4], c.color); break;
            case "Rect": Raylib.DrawRectangleRec(new Rectangle(a[0], a[1], a[2], a[3]), c.color); break;
            case "RectRounded": Raylib.DrawRectangleRounded(new Rectangle(a[0], a[1], a[2], a[3]), a[4], (int)a[5], c.color); break;
            case "RectRoundedLines": Raylib.DrawRectangleRoundedLinesEx(new Rectangle(a[0], a[1], a[2], a[3]), a[4], (int)a[5], a[6], c.color); break;
            // Numbers 4 and 5 are the pivot inside the rectangle, which lands on its x and y;
            // number 6 is the rotation about it in degrees.
            case "RectPro": Raylib.DrawRectanglePro(new Rectangle(a[0], a[1], a[2], a[3]), new Vector2(a[4], a[5]), a[6], c.color); break;
            case "RectGradientV": Raylib.DrawRectangleGradientV((int)a[0], (int)a[1], (int)a[2], (int)a[3], c.color, c.second); break;
            // The corners keep their captured order, which matters because raylib expects them
            // counter-clockwise.
            case "Triangle": Raylib.DrawTriangle(new Vector2(a[0], a[1]), new Vector2(a[2], a[3]), new Vector2(a[4], a[5]), c.color); break;
        }
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        foreach (var s in _shaders) Raylib.UnloadShader(s);
        // This covers the font atlases too, since they are entries of this list; releasing them
        // through the fonts as well would unload them twice.
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        // Emptied so that a second Dispose unloads nothing. The commands stay, but those that
        // index these lists can no longer be run.
        _meshes.Clear(); _shaders.Clear(); _textures.Clear();
    }

    // The game hands the GL its work every few dozen draws; so does the replay, with the bare call.
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();
}
