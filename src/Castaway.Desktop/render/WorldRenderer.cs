using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Render;
using Raylib_cs;
using PCamera = Castaway.Platform.Render.Camera;
using PColor = Castaway.Platform.Color;
using PLight = Castaway.Platform.Render.Light;
using PTerrain = Castaway.Platform.Render.Terrain;
using Transform = Castaway.Platform.Transform;

namespace Castaway.Desktop;

/// <summary>
/// Draws the 3D world of the loaded scenes from the deepest enabled camera: sky, lights, fog,
/// primitives and terrain. The game's space is left-handed (Z forward) and OpenGL's is right-handed,
/// so the whole view is mirrored in X on the way in.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    private readonly LogSink _log;
    private Material _material;
    private readonly Dictionary<Primitive, Mesh> _meshes = new();
    /// <summary>The round shapes with fewer facets, for when they are small on screen.</summary>
    private readonly Dictionary<Primitive, Mesh> _farMeshes = new();
    private readonly StaticBatcher _batcher;
    private readonly List<StaticBatcher.Batch> _batches = new();
    private readonly Dictionary<PTerrain, List<MeshFactory.Tile>> _terrainMeshes = new();
    private readonly List<MeshRenderer> _renderers = new();
    /// <summary>The player's shapes this frame: they take the player's fill light.</summary>
    private readonly HashSet<MeshRenderer> _player = new();
    private Vector3 _playerFill;
    private readonly List<Item> _opaque = new(), _transparent = new(), _underWater = new();
    /// <summary>The player's body drawn see-through, with the camera close behind its head.</summary>
    private readonly List<Item> _ghost = new();
    private const float PlayerHeadHeight = 1.7f, FadeFrom = 0.6f, FadeTo = 1.4f, MinPlayerAlpha = 0.3f;
    private Transform? _playerRoot;
    /// <summary>The tint of water over what is seen through it, and how much of it.</summary>
    private static readonly PColor UnderWaterTint = new(0.17f, 0.58f, 0.77f);
    private const float UnderWaterMix = 0.3f;
    private readonly List<StaticBatcher.Chunk> _chunks = new();
    private readonly List<PTerrain> _terrains = new();
    private readonly List<PLight> _lights = new();
    private PCamera? _camera;
    private SkySettings? _sky;
    private readonly Vector3[] _dirs = new Vector3[2], _dirColors = new Vector3[2];
    private readonly Vector3[] _pointPos = new Vector3[Shaders.MaxPointLights], _pointColors = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _pointRange = new float[Shaders.MaxPointLights];
    private int _pointCount, _dirCount;
    private readonly Vector3[] _pointWorld = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] _subPos = new Vector3[Shaders.MaxPointLights], _subColors = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _subRange = new float[Shaders.MaxPointLights];
    private readonly Vector3[] _lightTo = new Vector3[2];
    private Vector3 _eye, _ambient, _fogColor;
    private float _fogDensity, _time;
    /// <summary>One program per surface pattern and number of point lights, made when first needed.</summary>
    private readonly Dictionary<int, LitShader> _variants = new();
    private int _frames;
    private int _sinceFlush;
    private FrameRecorder? _recorder;

    /// <summary>A shape to draw this frame: where it is placed, its mesh and its distance from the eye.</summary>
    private readonly record struct Item(MeshRenderer renderer, Matrix4x4 placed, Mesh mesh, float dist, Vector3 centre, float radius, float alpha = 1f);

    public WorldRenderer(LogSink log)
    {
        _log = log;
        _material = Raylib.LoadMaterialDefault();
        _hash = MakeHashTexture();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _hash.Texture;
        foreach (var p in Enum.GetValues<Primitive>()) _meshes[p] = MeshFactory.Primitive(p);
        foreach (var p in new[] { Primitive.Sphere, Primitive.Cylinder, Primitive.Cone, Primitive.Capsule, Primitive.Torus })
            _farMeshes[p] = MeshFactory.FarPrimitive(p);
        _batcher = new StaticBatcher(_meshes, PatternCode);
    }

    private readonly RenderTexture2D _hash;

    private static RenderTexture2D MakeHashTexture()
    {
        var target = Raylib.LoadRenderTexture(Shaders.HashSize, Shaders.HashSize);
        var shader = Raylib.LoadShaderFromMemory(null, Shaders.HashFragment);
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawRectangle(0, 0, Shaders.HashSize, Shaders.HashSize, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Raylib.UnloadShader(shader);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Repeat);
        return target;
    }

    /// <summary>Tells <paramref name="recorder"/> everything the next frame draws (null: stop telling).</summary>
    public void Record(FrameRecorder? recorder)
    {
        _recorder = recorder;
        recorder?.KnowTexture(_hash.Texture, repeat: true);
        // A recorded frame sets every value it uses, so it can be drawn again on its own.
        foreach (var v in _variants.Values)
        {
            v.Forget();
            recorder?.KnowShader(v.shader, v.vertex, v.fragment);
        }
    }

    /// <summary>Draws the world, or clears to a dark colour when no camera is on.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        Collect(runtime);
        if (_camera == null)
        {
            Clear(Paint.Rgba(18, 24, 32));
            return;
        }
        var ct = _camera.transform;
        var from = _camera.viewPosition;
        var eye = Vector3.Transform(from, Mirror);
        var cam = new Camera3D
        {
            Position = eye,
            Target = Vector3.Transform(from + ct.forward, Mirror),
            Up = Vector3.TransformNormal(ct.up, Mirror),
            FovY = _camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        if (_sky != null)
        {
            DrawSky(cam, width, height);
            if (_sky.stars) DrawNightSky(cam, width, height, runtime.Time.unscaledTime);
        }
        else Clear(Paint.ToRaylib(_camera.clearColor));
        SetFrameLights(runtime, eye);
        _view = ViewVolume.Of(from, ct.forward, ct.up, _camera.fieldOfView, (float)width / Math.Max(height, 1),
            _camera.nearClip, _camera.farClip, height);
        Rlgl.SetClipPlanes(_camera.nearClip, _camera.farClip);
        Raylib.BeginMode3D(cam);
        _recorder?.Begin3D(cam, _camera.nearClip, _camera.farClip);
        // The mirror flips the winding of every triangle; the shader tells the sides apart by "wound".
        _culling = null;
        SetCulling(false);
        _viewEye = from;
        Sort(from);
        // Near to far, and the ground last: software GL skips shading a pixel that is already covered. What is
        // opaque has an alpha of one, so blending it would only read back the pixel it replaces.
        SetBlending(false);
        // The unit shapes show their outsides as back faces through the mirror: their inner sides are the front ones.
        SetCullFace(front: true);
        foreach (var item in _opaque)
        {
            // A closed shape seen from outside hides its inner side; mirrored by its own scale, it is wound the other way.
            SetCulling(item.renderer.mesh != Primitive.Plane && item.dist > item.radius && item.placed.GetDeterminant() > 0);
            DrawItem(item);
        }
        SetCullFace(front: false);
        foreach (var c in _chunks) DrawChunk(c);
        foreach (var t in _terrains) DrawTerrain(t);
        SetBlending(true);
        SetCulling(false);
        if (_transparent.Count > 0)
        {
            SetDepthMask(false);
            foreach (var item in _transparent) DrawItem(item);
            SetDepthMask(true);
        }
        if (_underWater.Count > 0)
        {
            // The water wrote no depth, so what lies under it is drawn over it; the ground still hides it.
            SetBlending(false);
            foreach (var item in _underWater) DrawItem(item, Tinted(item.renderer.color));
            SetBlending(true);
        }
        if (_ghost.Count > 0) DrawGhost();
        SetCulling(true);
        Raylib.EndMode3D();
        _recorder?.End3D();
        // The last of the world is filled in while the interface is drawn.
        HandOver();
        if (++_frames % 120 == 0) { DropDestroyedTerrains(); _batcher.DropDestroyed(); }
    }

    private ViewVolume _view;

    /// <summary>
    /// The round shape's mesh for its size on screen: each has as few facets as keep its outline within half a
    /// pixel of the true one (a shape of n sides strays 1 - cos(180°/n) of its radius).
    /// </summary>
    private Mesh Facets(Primitive shape, in Matrix4x4 m, float dist, float bound, Mesh near)
    {
        // Around the axis for the lathe shapes; a sphere (squashed or not) by its widest axis.
        float across = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        if (shape == Primitive.Sphere) across = MathF.Max(across, new Vector3(m.M21, m.M22, m.M23).Length());
        float px = 0.5f * across / MathF.Max(dist, 1e-3f) * _view.PixelsPerUnit;
        switch (shape)
        {
            case Primitive.Sphere:
                if (px < 10) return _farMeshes[shape]; // 10 slices
                return px < 20 ? _midSphere : near;     // 14 slices, else 20
            case Primitive.Cylinder or Primitive.Cone:
                return px < 14 ? _farMeshes[shape] : near; // 12 sides, else 24
            default:
                // The capsule and the ring keep the plain rule: under about 14 pixels across their bounds.
                return bound < dist * _view.small ? _farMeshes[shape] : near;
        }
    }

    private readonly Mesh _midSphere = MeshFactory.MidSphere();
    private Vector3 _viewEye;
    private bool? _culling;

    /// <summary>Culls what the camera cannot see and orders the rest for drawing.</summary>
    private void Sort(Vector3 eye)
    {
        _opaque.Clear(); _transparent.Clear(); _underWater.Clear(); _ghost.Clear(); _chunks.Clear();
        float fade = PlayerFade(eye);
        foreach (var r in _renderers)
        {
            var placed = StaticBatcher.WorldMatrix(r);
            float radius = BoundingRadius(placed);
            var centre = placed.Translation;
            if (!_view.Sees(centre, radius, out float dist)) continue;
            var mesh = _meshes[r.mesh];
            // A round shape a few pixels across looks the same with a fraction of the facets.
            if (_farMeshes.ContainsKey(r.mesh)) mesh = Facets(r.mesh, placed, dist, radius, mesh);
            if (fade < 1f && _player.Contains(r)) _ghost.Add(new Item(r, placed, mesh, dist, centre, radius, fade));
            else if (r.seenThroughWater) _underWater.Add(new Item(r, placed, mesh, dist, centre, radius));
            else if (r.color.a < 0.999f) _transparent.Add(new Item(r, placed, mesh, Vector3.DistanceSquared(r.transform.position, eye), centre, radius));
            else _opaque.Add(new Item(r, placed, mesh, dist, centre, radius));
        }
        _opaque.Sort(NearFirst);
        _transparent.Sort(FarFirst);
        foreach (var b in _batches)
            foreach (var c in b.meshes)
                if (_view.Sees(c.centre, c.radius, out _)) _chunks.Add(c);
        _chunkEye = eye;
        _chunks.Sort(_chunkOrder ??= (a, b) =>
            Vector3.DistanceSquared(a.centre, _chunkEye).CompareTo(Vector3.DistanceSquared(b.centre, _chunkEye)));
    }

    /// <summary>
    /// How solid the player's own body is drawn: a camera pulled in behind the head (a wall at its back in the
    /// submarine) would look at the back of a skull filling the view, so the body turns see-through as the
    /// camera closes in. A camera the player carries (first person) sees only what is in hand, drawn as it is.
    /// </summary>
    private float PlayerFade(Vector3 eye)
    {
        if (_playerRoot == null || _camera == null || _camera.transform.IsChildOf(_playerRoot)) return 1f;
        float d = Vector3.Distance(eye, _playerRoot.position + new Vector3(0, PlayerHeadHeight, 0));
        return Math.Clamp((d - FadeFrom) / (FadeTo - FadeFrom), MinPlayerAlpha, 1f);
    }

    /// <summary>
    /// The see-through body, last: its nearest surfaces go into the depth buffer first with no colour, then it
    /// is blended where those surfaces are, so what lies inside it (the face seen from behind, the far arm)
    /// stays hidden as it does when it is solid.
    /// </summary>
    private void DrawGhost()
    {
        SetColorMask(false);
        SetDepthMask(true);
        foreach (var item in _ghost) DrawItem(item);
        SetColorMask(true);
        SetDepthMask(false);
        foreach (var item in _ghost) DrawItem(item);
        SetDepthMask(true);
    }

    // A sort by comparer makes a delegate of it each time; a kept delegate makes nothing.
    private Comparison<StaticBatcher.Chunk>? _chunkOrder;
    private Vector3 _chunkEye;

    /// <summary>The sky's gradient ends at the horizon wherever the camera points, so looking up or down keeps it true.</summary>
    private void DrawSky(Camera3D cam, int width, int height)
    {
        var top = Paint.ToRaylib(_sky!.skyTop);
        var horizon = Paint.ToRaylib(_sky.skyHorizon);
        var forward = cam.Target - cam.Position;
        var flat = new Vector3(forward.X, 0, forward.Z);
        float y = height * 0.5f;
        if (flat.LengthSquared() > 1e-6f)
        {
            var p = Raylib.GetWorldToScreenEx(cam.Position + Vector3.Normalize(flat) * 1000, cam, width, height);
            if (float.IsFinite(p.Y)) y = Math.Clamp(p.Y, -height, 2f * height);
        }
        else if (forward.Y < 0) y = -height; // straight down: no sky
        else y = 2f * height;
        float span = height * 0.85f;
        Clear(top);
        int from = (int)MathF.Floor(y - span), to = (int)MathF.Ceiling(y);
        if (to > 0 && from < height) Draw2D.DrawRectangleGradientV(0, from, width, to - from, top, horizon);
        if (to < height) Draw2D.DrawRectangle(0, Math.Max(to, 0), width, height - Math.Max(to, 0), horizon);
    }

    private static readonly (Vector3 dir, float size, float phase)[] Stars = MakeStars();
    private static readonly Vector3 MoonDir = Vector3.Normalize(new Vector3(0.35f, 0.2f, 0.9f));

    private static (Vector3, float, float)[] MakeStars()
    {
        // The same sky every night: a fixed seed.
        var rng = new Random(1107);
        var stars = new (Vector3, float, float)[420];
        for (int i = 0; i < stars.Length; i++)
        {
            // Most stars low in the sky, where a player looking ahead sees them.
            float y = 0.03f + 0.97f * (float)Math.Pow(rng.NextDouble(), 1.6);
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            float r = MathF.Sqrt(1 - y * y);
            float size = rng.NextDouble() < 0.1 ? 2.4f : 1.2f + (float)rng.NextDouble() * 0.8f;
            stars[i] = (new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)), size, (float)(rng.NextDouble() * 20));
        }
        return stars;
    }

    /// <summary>Stars and a moon behind the world, fixed to directions so they turn with the view.</summary>
    private static void DrawNightSky(Camera3D cam, int width, int height, float now)
    {
        var forward = Vector3.Normalize(cam.Target - cam.Position);
        float unit = height / 720f;
        foreach (var (dir, size, phase) in Stars)
        {
            if (Vector3.Dot(dir, forward) < 0.1f) continue;
            var p = Raylib.GetWorldToScreenEx(cam.Position + dir * 100, cam, width, height);
            if (p.X < -4 || p.Y < -4 || p.X > width + 4 || p.Y > height + 4) continue;
            float twinkle = 0.65f + 0.35f * MathF.Sin(now * (1.3f + phase * 0.1f) + phase);
            // Near the horizon the haze swallows them.
            float fade = Math.Clamp(dir.Y * 8, 0, 1);
            Draw2D.DrawCircleV(p, size * unit, Paint.Alpha(new Raylib_cs.Color(235, 240, 255, 255), twinkle * fade));
        }
        if (Vector3.Dot(MoonDir, forward) > 0.2f)
        {
            var m = Raylib.GetWorldToScreenEx(cam.Position + MoonDir * 100, cam, width, height);
            float r = 26 * unit;
            Draw2D.DrawCircleGradient((int)m.X, (int)m.Y, r * 3.2f, new Raylib_cs.Color(200, 215, 255, 60), new Raylib_cs.Color(200, 215, 255, 0));
            Draw2D.DrawCircleV(m, r, new Raylib_cs.Color(242, 240, 225, 255));
            Draw2D.DrawCircleV(m + new Vector2(-r * 0.3f, -r * 0.2f), r * 0.22f, new Raylib_cs.Color(220, 218, 205, 255));
            Draw2D.DrawCircleV(m + new Vector2(r * 0.35f, r * 0.3f), r * 0.15f, new Raylib_cs.Color(222, 220, 206, 255));
        }
    }

    private void Collect(Runtime runtime)
    {
        _renderers.Clear(); _player.Clear(); _terrains.Clear(); _lights.Clear(); _batches.Clear();
        _playerRoot = null;
        _camera = null; _sky = null;
        CollectScene(runtime.persistentScene);
        if (runtime.activeScene != null) CollectScene(runtime.activeScene);
        _camera = HeldView(_camera);
    }

    private PCamera? _lastView;

    /// <summary>
    /// The camera to draw from. When the one in use goes away with its object while the scene stays
    /// (the first-person eye, hidden with the player behind the result panels), the world is still
    /// drawn from where it last was, as the orbit camera of the other levels keeps it behind them.
    /// </summary>
    private PCamera? HeldView(PCamera? found)
    {
        if (found != null) return _lastView = found;
        if (_lastView is not { IsDestroyed: false } last || last.gameObject.IsDestroyed) return _lastView = null;
        return last;
    }

    private void CollectScene(Scene scene)
    {
        for (int i = 0; i < scene.rootObjects.Count; i++) CollectTree(scene.rootObjects[i].transform);
    }

    private void CollectTree(Transform t, StaticBatcher.Batch? batch = null, bool player = false)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        if (!player && go.CompareTag("Player")) { player = true; _playerRoot ??= t; }
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (batch == null && comps[i] is StaticBatch sb && sb.enabled)
            {
                batch = _batcher.For(sb);
                _batches.Add(batch);
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer r when r.enabled:
                    if (batch != null && batch.Contains(r)) break;
                    _renderers.Add(r);
                    if (player) _player.Add(r);
                    break;
                case PTerrain tr when tr.enabled: _terrains.Add(tr); break;
                case PLight l when l.enabled: _lights.Add(l); break;
                case PCamera c when c.enabled && (_camera == null || c.depth > _camera.depth): _camera = c; break;
                case SkySettings s when s.enabled: _sky ??= s; break;
            }
        }
        for (int i = 0; i < t.childCount; i++) CollectTree(t.GetChild(i), batch, player);
    }

    private void SetFrameLights(Runtime runtime, Vector3 eye)
    {
        var ambient = _sky?.ambient ?? new PColor(0.45f, 0.47f, 0.52f);
        int dirs = 0, points = 0;
        Array.Clear(_dirColors);
        foreach (var l in _lights)
        {
            var c = l.color;
            var col = new Vector3(c.r, c.g, c.b) * l.intensity;
            if (l.type == LightType.Directional && dirs < 2)
            {
                // The first is the key and turns with the view; a second stays where the scene put it.
                var travel = dirs == 0 && _camera != null ? ViewLight.Direction(l.transform.forward, _camera.transform.forward) : l.transform.forward;
                _dirs[dirs] = Vector3.TransformNormal(travel, Mirror);
                _dirColors[dirs++] = col;
            }
            else if (l.type == LightType.Point && points < Shaders.MaxPointLights)
            {
                _pointWorld[points] = l.transform.position;
                _pointPos[points] = Vector3.Transform(l.transform.position, Mirror);
                _pointColors[points] = col;
                _pointRange[points++] = MathF.Max(l.range, 0.01f);
            }
        }
        if (dirs == 0)
        {
            // A scene without a sun still reads: a soft light from high behind the viewer.
            _dirs[0] = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
            _dirColors[0] = new Vector3(0.7f, 0.68f, 0.62f);
        }
        // Game space, as the rule wants it: the mirror changes no brightness.
        var keyTravel = Vector3.TransformNormal(_dirs[0], Mirror);
        _ambient = new Vector3(ambient.r, ambient.g, ambient.b);
        _playerFill = _camera == null ? Vector3.Zero
            : ViewLight.PlayerFill(_ambient, _dirColors[0], keyTravel, _camera.transform.forward);
        _pointCount = points;
        // A second light left dark adds nothing: the programs leave it out.
        _dirCount = _dirColors[1] == Vector3.Zero ? 1 : 2;
        for (int i = 0; i < _dirCount; i++) _lightTo[i] = Vector3.Normalize(-_dirs[i]);
        _eye = eye;
        var fog = _sky?.fogColor ?? PColor.white;
        _fogColor = new Vector3(fog.r, fog.g, fog.b);
        _fogDensity = _sky?.fogDensity ?? 0f;
        _time = runtime.Time.time;
        _recorder?.Lights(_ambient, _dirs, _dirColors, _pointPos.AsSpan(0, points), _pointColors.AsSpan(0, points),
            _pointRange.AsSpan(0, points), _fogColor, _fogDensity);
    }

    /// <summary>
    /// The program for this pattern with this frame's lights set on it; <paramref name="still"/> for merged scenery
    /// and the ground, whose triangles' longest side is <paramref name="edge"/>.
    /// </summary>
    /// <remarks>
    /// A point light lends nothing beyond its range, so the program gets only the lights whose reach meets the
    /// shape's bounding sphere (<paramref name="centre"/>, <paramref name="radius"/>, game space).
    /// </remarks>
    private LitShader Lit(int pattern, Vector3 centre, float radius, bool still = false, float edge = float.PositiveInfinity)
    {
        bool vertexFog = still && edge * _fogDensity <= Shaders.VertexFogSpan;
        int mask = 0, points = 0;
        for (int i = 0; i < _pointCount; i++)
        {
            float reach = radius + _pointRange[i];
            if (Vector3.DistanceSquared(centre, _pointWorld[i]) < reach * reach) { mask |= 1 << i; points++; }
        }
        int key = (((pattern * 8 + points) * 4 + _dirCount) * 2 + (still ? 1 : 0)) * 2 + (vertexFog ? 1 : 0);
        if (!_variants.TryGetValue(key, out var v))
        {
            var vertex = Shaders.LitVertex(vertexFog);
            var fragment = Shaders.LitFragment(pattern, points, _dirCount, still, vertexFog);
            v = new LitShader(Raylib.LoadShaderFromMemory(vertex, fragment), vertex, fragment);
            _variants[key] = v;
            _recorder?.KnowShader(v.shader, vertex, fragment);
        }
        if (v.frame != _frames)
        {
            v.frame = _frames;
            v.Set(_recorder, v.view, _eye);
            v.Set(_recorder, v.ambient, _ambient);
            v.SetV(_recorder, v.dir, _lightTo, _dirCount);
            v.SetV(_recorder, v.dirColor, _dirColors, _dirCount);
            v.pointMask = -1;
            v.Set(_recorder, v.fogColor, _fogColor);
            v.Set(_recorder, v.fogDensity, _fogDensity);
            v.Set(_recorder, v.time, _time);
        }
        if (points > 0 && mask != v.pointMask)
        {
            v.pointMask = mask;
            int n = 0;
            for (int i = 0; i < _pointCount; i++)
                if ((mask & (1 << i)) != 0) { _subPos[n] = _pointPos[i]; _subColors[n] = _pointColors[i]; _subRange[n++] = _pointRange[i]; }
            v.SetV(_recorder, v.pointPos, _subPos, n);
            v.SetV(_recorder, v.pointColor, _subColors, n);
            v.SetV(_recorder, v.pointRange, _subRange, n);
        }
        return v;
    }

    private static PColor Tinted(PColor c) => new(
        c.r + (UnderWaterTint.r - c.r) * UnderWaterMix,
        c.g + (UnderWaterTint.g - c.g) * UnderWaterMix,
        c.b + (UnderWaterTint.b - c.b) * UnderWaterMix, c.a);

    private void DrawItem(in Item item) => DrawItem(item, item.renderer.color);

    private void DrawItem(in Item item, PColor color)
    {
        var r = item.renderer;
        var shade = Paint.ToRaylib(color);
        if (item.alpha < 1f) shade = Paint.Alpha(shade, item.alpha);
        if (r.mesh == Primitive.Plane && item.radius > PlaneTile) { DrawTiled(item, shade); return; }
        var v = Lit(PatternCode(r.pattern), item.centre, item.radius);
        v.Wound(_recorder, 0);
        v.Fill(_recorder, _player.Contains(r) ? _playerFill : Vector3.Zero);
        v.Surface(_recorder, r.emission, r.unlit ? 1 : 0, r.textureOffset);
        Submit(item.mesh, v, shade, Matrix4x4.Transpose(item.placed * Mirror));
    }

    /// <summary>Planes wider than this (in bounding radius, metres) are drawn in tiles.</summary>
    private const float PlaneTile = 30f;
    private const int MaxTilesAcross = 4;

    /// <summary>
    /// A wide plane (the sea, a field) in square tiles of the same surface: a tile out of view is skipped, and
    /// each takes only the point lights that reach it, so the fires of the shore do not light every pixel of the
    /// sea's program. Tiles share their edges, so the picture is the plane's.
    /// </summary>
    private void DrawTiled(in Item item, Raylib_cs.Color shade)
    {
        var r = item.renderer;
        // Each tile is a draw of its own, and a draw costs software GL about what a few dozen triangles do: past
        // four by four the draws cost more than the lights they spare (measured on a replayed night frame).
        int k = Math.Min(MaxTilesAcross, (int)MathF.Ceiling(item.radius / PlaneTile));
        float tileRadius = item.radius / k + 0.05f;
        var fill = _player.Contains(r) ? _playerFill : Vector3.Zero;
        int pattern = PatternCode(r.pattern);
        var scale = Matrix4x4.CreateScale(1f / k, 1f, 1f / k);
        for (int i = 0; i < k; i++)
            for (int j = 0; j < k; j++)
            {
                var local = scale * Matrix4x4.CreateTranslation((i + 0.5f) / k - 0.5f, 0, (j + 0.5f) / k - 0.5f);
                var placed = local * item.placed;
                var centre = placed.Translation;
                if (!_view.Sees(centre, tileRadius, out _)) continue;
                var v = Lit(pattern, centre, tileRadius);
                v.Wound(_recorder, 0);
                v.Fill(_recorder, fill);
                v.Surface(_recorder, r.emission, r.unlit ? 1 : 0, r.textureOffset);
                Submit(item.mesh, v, shade, Matrix4x4.Transpose(placed * Mirror));
            }
    }

    private void Submit(Mesh mesh, LitShader v, Raylib_cs.Color color, Matrix4x4 transform)
    {
        _material.Shader = v.shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(mesh, _material, transform);
        _recorder?.Mesh(mesh, v.shader, color, _hash.Texture, transform);
        if (++_sinceFlush >= GpuQueue.DrawsPerFlush) HandOver();
    }

    /// <summary>Hands the GL the draws since the last hand-over, so its workers start on them now.</summary>
    private void HandOver()
    {
        _sinceFlush = 0;
        GpuQueue.Flush(_recorder);
    }

    private void Clear(Raylib_cs.Color color)
    {
        Raylib.ClearBackground(color);
        _recorder?.Clear(color);
    }

    private void SetCulling(bool on)
    {
        if (_culling == on) return;
        _culling = on;
        if (on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        _recorder?.BackfaceCulling(on);
    }

    private void SetCullFace(bool front)
    {
        Rlgl.SetCullFace(front ? 0 : 1);
        _recorder?.CullFace(front);
    }

    private void SetBlending(bool on)
    {
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        _recorder?.Blending(on);
    }

    private void SetColorMask(bool on)
    {
        Rlgl.ColorMask(on, on, on, on);
        _recorder?.ColorMask(on);
    }

    private void SetDepthMask(bool on)
    {
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        _recorder?.DepthMask(on);
    }

    /// <summary>
    /// The radius of a sphere holding the unit shape this matrix places. The unit shapes fit in a box of side 1
    /// (the capsule in 1 by 2): half the scaled diagonal, with room.
    /// </summary>
    private static float BoundingRadius(in Matrix4x4 m)
    {
        float r2 = new Vector3(m.M11, m.M12, m.M13).LengthSquared() + 4 * new Vector3(m.M21, m.M22, m.M23).LengthSquared()
                   + new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return 0.5f * MathF.Sqrt(r2) + 0.05f;
    }

    private const int GroundPattern = 3;

    /// <summary>The shader's number for a surface pattern named in the scene; unknown names draw plain.</summary>
    private int PatternCode(string? name)
    {
        switch (name)
        {
            case null or "": return 0;
            case "water": return 1;
            case "sand": return 2;
            case "ground": return GroundPattern;
            case "bark": return 4;
        }
        if (_unknownPatterns.Add(name)) _log.Warning($"unknown surface pattern \"{name}\" is drawn plain");
        return 0;
    }

    private readonly HashSet<string> _unknownPatterns = new();

    private void DrawChunk(in StaticBatcher.Chunk c)
    {
        // Closed shapes seen from outside show only their front faces: the back ones need not be drawn.
        SetCulling(c.SeenFromOutside(_viewEye));
        var v = Lit(c.pattern, c.centre, c.radius, still: true, c.edge);
        v.Wound(_recorder, 1);
        v.Fill(_recorder, Vector3.Zero);
        v.Surface(_recorder, 0, 0, Vector2.Zero);
        Submit(c.mesh, v, Raylib_cs.Color.White, Matrix4x4.Transpose(Mirror));
    }

    private void DrawTerrain(PTerrain t)
    {
        if (!_terrainMeshes.TryGetValue(t, out var tiles))
        {
            tiles = MeshFactory.Terrain(t);
            _terrainMeshes[t] = tiles;
        }
        var placed = t.transform.localToWorldMatrix;
        float scale = MathF.Sqrt(MathF.Max(new Vector3(placed.M11, placed.M12, placed.M13).LengthSquared(),
            MathF.Max(new Vector3(placed.M21, placed.M22, placed.M23).LengthSquared(), new Vector3(placed.M31, placed.M32, placed.M33).LengthSquared())));
        var transform = Matrix4x4.Transpose(placed * Mirror);
        // From above the ground no line of sight meets its underside first.
        var local = Vector3.Transform(_viewEye, Matrix4x4.Invert(placed, out var inv) ? inv : Matrix4x4.Identity);
        float half = t.extent / 2;
        SetCulling(MathF.Abs(local.X) < half && MathF.Abs(local.Z) < half && _viewEye.Y > t.HeightAt(_viewEye) + 0.5f);
        foreach (var tile in tiles)
        {
            // The ground is cut in squares so the part behind the camera is not sent.
            var centre = Vector3.Transform(tile.centre, placed);
            if (!_view.Sees(centre, tile.radius * scale, out _)) continue;
            var v = Lit(GroundPattern, centre, tile.radius * scale, still: true, t.CellSize * 1.5f);
            v.Wound(_recorder, 1);
            v.Fill(_recorder, Vector3.Zero);
            v.Surface(_recorder, 0, 0, Vector2.Zero);
            Submit(tile.mesh, v, Raylib_cs.Color.White, transform);
        }
    }

    private void DropDestroyedTerrains()
    {
        List<PTerrain>? gone = null;
        foreach (var t in _terrainMeshes.Keys) if (t.IsDestroyed) (gone ??= new()).Add(t);
        if (gone == null) return;
        foreach (var t in gone)
        {
            foreach (var tile in _terrainMeshes[t]) Raylib.UnloadMesh(tile.mesh);
            _terrainMeshes.Remove(t);
        }
    }

    public void Dispose()
    {
        _batcher.Dispose();
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        foreach (var m in _farMeshes.Values) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(_midSphere);
        foreach (var tiles in _terrainMeshes.Values)
            foreach (var tile in tiles) Raylib.UnloadMesh(tile.mesh);
        _meshes.Clear();
        _farMeshes.Clear();
        _terrainMeshes.Clear();
        foreach (var v in _variants.Values) Raylib.UnloadShader(v.shader);
        Raylib.UnloadRenderTexture(_hash);
        _variants.Clear();
    }

    private static readonly Comparison<Item> NearFirst = (a, b) => a.dist.CompareTo(b.dist);
    private static readonly Comparison<Item> FarFirst = (a, b) => b.dist.CompareTo(a.dist);
}
