using System.Numerics;
using Raylib_cs;
using Castaway.Platform;
using PCamera = Castaway.Platform.Camera;
using PColor = Castaway.Platform.Color;
using PLight = Castaway.Platform.Light;
using PTerrain = Castaway.Platform.Terrain;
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
    private static readonly RenderComparer ByDistance = new();

    private readonly LogSink _log;
    private readonly Shader _shader;
    private Material _material;
    private readonly Dictionary<Primitive, Mesh> _meshes = new();
    private readonly StaticBatcher _batcher;
    private readonly List<StaticBatcher.Batch> _batches = new();
    private readonly Dictionary<PTerrain, Mesh> _terrainMeshes = new();
    private readonly List<MeshRenderer> _renderers = new();
    /// <summary>The player's shapes this frame: they take the player's fill light.</summary>
    private readonly HashSet<MeshRenderer> _player = new();
    private Vector3 _playerFill, _lastFill = new(float.NaN);
    private readonly List<(float dist, MeshRenderer r)> _transparent = new();
    private readonly List<PTerrain> _terrains = new();
    private readonly List<PLight> _lights = new();
    private PCamera? _camera;
    private SkySettings? _sky;
    private readonly Vector3[] _dirs = new Vector3[2], _dirColors = new Vector3[2];
    private readonly Vector3[] _pointPos = new Vector3[Shaders.MaxPointLights], _pointColors = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _pointRange = new float[Shaders.MaxPointLights];
    private readonly int _locView, _locAmbient, _locDir, _locDirColor, _locPointCount, _locPointPos, _locPointColor,
        _locPointRange, _locFogColor, _locFogDensity, _locEmission, _locUnlit, _locPattern, _locPatternOffset, _locTime, _locWound, _locFill;
    private float _lastEmission = -1;
    private int _lastUnlit = -1, _lastPattern = -1, _lastWound = -1;
    private Vector2 _lastOffset = new(float.NaN);
    private int _frames;

    public WorldRenderer(LogSink log)
    {
        _log = log;
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        int L(string name) => Raylib.GetShaderLocation(_shader, name);
        _locView = L("viewPos"); _locAmbient = L("ambient"); _locDir = L("lightDir"); _locDirColor = L("lightColor");
        _locPointCount = L("pointCount"); _locPointPos = L("pointPos"); _locPointColor = L("pointColor");
        _locPointRange = L("pointRange"); _locFogColor = L("fogColor"); _locFogDensity = L("fogDensity");
        _locEmission = L("emission"); _locUnlit = L("unlit"); _locPattern = L("pattern");
        _locPatternOffset = L("patternOffset"); _locTime = L("time"); _locWound = L("wound"); _locFill = L("fill");
        foreach (var p in Enum.GetValues<Primitive>()) _meshes[p] = MeshFactory.Primitive(p);
        _batcher = new StaticBatcher(_meshes, PatternCode);
    }

    /// <summary>Draws the world, or clears to a dark colour when no camera is on.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        Collect(runtime);
        if (_camera == null)
        {
            Raylib.ClearBackground(Paint.Rgba(18, 24, 32));
            return;
        }
        var ct = _camera.transform;
        var eye = Vector3.Transform(ct.position, Mirror);
        var cam = new Camera3D
        {
            Position = eye,
            Target = Vector3.Transform(ct.position + ct.forward, Mirror),
            Up = Vector3.TransformNormal(ct.up, Mirror),
            FovY = _camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        if (_sky != null)
        {
            DrawSky(cam, width, height);
            if (_sky.stars) DrawNightSky(cam, width, height, runtime.Time.unscaledTime);
        }
        else Raylib.ClearBackground(Paint.ToRaylib(_camera.clearColor));
        SetFrameUniforms(runtime, eye);
        Rlgl.SetClipPlanes(_camera.nearClip, _camera.farClip);
        Raylib.BeginMode3D(cam);
        // The mirror flips the winding of every triangle; the shader tells the sides apart by "wound".
        Rlgl.DisableBackfaceCulling();
        foreach (var t in _terrains) DrawTerrain(t);
        float halfView = MathF.Atan(MathF.Tan(_camera.fieldOfView * Mathf.Deg2Rad / 2) * MathF.Sqrt(1 + (float)width * width / ((float)height * height)));
        foreach (var b in _batches) DrawBatch(b, ct.position, ct.forward, halfView);
        _viewEye = ct.position; _viewForward = ct.forward; _viewHalfAngle = halfView; _viewFar = _camera.farClip;
        _viewSmall = 7f * MathF.Tan(_camera.fieldOfView * Mathf.Deg2Rad / 2) / (height / 2f);
        _transparent.Clear();
        foreach (var r in _renderers)
        {
            if (r.color.a < 0.999f)
            {
                _transparent.Add((Vector3.DistanceSquared(r.transform.position, ct.position), r));
                continue;
            }
            DrawRenderer(r);
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(ByDistance);
            Rlgl.DisableDepthMask();
            foreach (var (_, r) in _transparent) DrawRenderer(r);
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        if (++_frames % 120 == 0) { DropDestroyedTerrains(); _batcher.DropDestroyed(); }
    }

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
        Raylib.ClearBackground(top);
        int from = (int)MathF.Floor(y - span), to = (int)MathF.Ceiling(y);
        if (to > 0 && from < height) Raylib.DrawRectangleGradientV(0, from, width, to - from, top, horizon);
        if (to < height) Raylib.DrawRectangle(0, Math.Max(to, 0), width, height - Math.Max(to, 0), horizon);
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
            Raylib.DrawCircleV(p, size * unit, Paint.Alpha(new Raylib_cs.Color(235, 240, 255, 255), twinkle * fade));
        }
        if (Vector3.Dot(MoonDir, forward) > 0.2f)
        {
            var m = Raylib.GetWorldToScreenEx(cam.Position + MoonDir * 100, cam, width, height);
            float r = 26 * unit;
            Raylib.DrawCircleGradient((int)m.X, (int)m.Y, r * 3.2f, new Raylib_cs.Color(200, 215, 255, 60), new Raylib_cs.Color(200, 215, 255, 0));
            Raylib.DrawCircleV(m, r, new Raylib_cs.Color(242, 240, 225, 255));
            Raylib.DrawCircleV(m + new Vector2(-r * 0.3f, -r * 0.2f), r * 0.22f, new Raylib_cs.Color(220, 218, 205, 255));
            Raylib.DrawCircleV(m + new Vector2(r * 0.35f, r * 0.3f), r * 0.15f, new Raylib_cs.Color(222, 220, 206, 255));
        }
    }

    private void Collect(Runtime runtime)
    {
        _renderers.Clear(); _player.Clear(); _terrains.Clear(); _lights.Clear(); _batches.Clear();
        _camera = null; _sky = null;
        CollectScene(runtime.persistentScene);
        if (runtime.activeScene != null) CollectScene(runtime.activeScene);
    }

    private void CollectScene(Scene scene)
    {
        for (int i = 0; i < scene.rootObjects.Count; i++) CollectTree(scene.rootObjects[i].transform);
    }

    private void CollectTree(Transform t, StaticBatcher.Batch? batch = null, bool player = false)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        player |= go.CompareTag("Player");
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

    private void SetFrameUniforms(Runtime runtime, Vector3 eye)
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
        _playerFill = _camera == null ? Vector3.Zero
            : ViewLight.PlayerFill(new Vector3(ambient.r, ambient.g, ambient.b), _dirColors[0], keyTravel, _camera.transform.forward);
        _lastFill = new Vector3(float.NaN);
        Raylib.SetShaderValue(_shader, _locView, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(ambient.r, ambient.g, ambient.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueV(_shader, _locDir, _dirs, ShaderUniformDataType.Vec3, 2);
        Raylib.SetShaderValueV(_shader, _locDirColor, _dirColors, ShaderUniformDataType.Vec3, 2);
        Raylib.SetShaderValue(_shader, _locPointCount, points, ShaderUniformDataType.Int);
        if (points > 0)
        {
            Raylib.SetShaderValueV(_shader, _locPointPos, _pointPos, ShaderUniformDataType.Vec3, points);
            Raylib.SetShaderValueV(_shader, _locPointColor, _pointColors, ShaderUniformDataType.Vec3, points);
            Raylib.SetShaderValueV(_shader, _locPointRange, _pointRange, ShaderUniformDataType.Float, points);
        }
        var fog = _sky?.fogColor ?? PColor.white;
        Raylib.SetShaderValue(_shader, _locFogColor, new Vector3(fog.r, fog.g, fog.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogDensity, _sky?.fogDensity ?? 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locTime, runtime.Time.time, ShaderUniformDataType.Float);
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var placed = StaticBatcher.WorldMatrix(r);
        if (!InView(placed, out float radius, out float dist)) return;
        var world = placed * Mirror;
        var mesh = _meshes[r.mesh];
        // A far sphere a few pixels across looks the same with a quarter of the facets.
        if (r.mesh == Primitive.Sphere && radius < dist * _viewSmall) mesh = _farSphere;
        SetWound(0);
        SetFill(_player.Contains(r) ? _playerFill : Vector3.Zero);
        SetSurface(r.emission, r.unlit ? 1 : 0, PatternCode(r.pattern), r.textureOffset);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Paint.ToRaylib(r.color);
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
    }

    private Vector3 _viewEye, _viewForward;
    private float _viewHalfAngle, _viewFar;
    /// <summary>Radius over distance below which a shape is under about 14 pixels across.</summary>
    private float _viewSmall;
    private readonly Mesh _farSphere = MeshFactory.Sphere(7, 10);

    /// <summary>
    /// Whether a unit shape placed by this matrix can show: its bounding sphere against the view cone
    /// and the far plane. Software GL pays for every vertex sent, seen or not.
    /// </summary>
    private bool InView(in Matrix4x4 m, out float radius, out float dist)
    {
        var centre = m.Translation;
        // The unit shapes fit in a box of side 1 (the capsule in 1 by 2): half the scaled diagonal, with room.
        float r2 = new Vector3(m.M11, m.M12, m.M13).LengthSquared() + 4 * new Vector3(m.M21, m.M22, m.M23).LengthSquared()
                   + new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        radius = 0.5f * MathF.Sqrt(r2) + 0.05f;
        var d = centre - _viewEye;
        dist = d.Length();
        if (dist <= radius) return true;
        if (dist - radius > _viewFar) return false;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(d, _viewForward) / dist, -1f, 1f));
        return angle - MathF.Asin(Math.Clamp(radius / dist, 0f, 1f)) <= _viewHalfAngle;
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

    private void DrawBatch(StaticBatcher.Batch b, Vector3 eye, Vector3 forward, float halfView)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        SetWound(1);
        SetFill(Vector3.Zero);
        foreach (var c in b.meshes)
        {
            if (!StaticBatcher.Visible(c, eye, forward, halfView)) continue;
            SetSurface(0, 0, c.pattern, Vector2.Zero);
            Raylib.DrawMesh(c.mesh, _material, Matrix4x4.Transpose(Mirror));
        }
    }

    private void DrawTerrain(PTerrain t)
    {
        if (!_terrainMeshes.TryGetValue(t, out var mesh))
        {
            mesh = MeshFactory.Terrain(t);
            _terrainMeshes[t] = mesh;
        }
        SetWound(1);
        SetFill(Vector3.Zero);
        SetSurface(0, 0, GroundPattern, Vector2.Zero);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(t.transform.localToWorldMatrix * Mirror));
    }

    /// <summary>1 for the merged batches and the terrain, wound clockwise for the mirror; 0 for the unit shapes.</summary>
    private void SetWound(int wound)
    {
        if (wound != _lastWound) { _lastWound = wound; Raylib.SetShaderValue(_shader, _locWound, wound, ShaderUniformDataType.Int); }
    }

    private void SetFill(Vector3 fill)
    {
        if (fill != _lastFill) { _lastFill = fill; Raylib.SetShaderValue(_shader, _locFill, fill, ShaderUniformDataType.Vec3); }
    }

    private void SetSurface(float emission, int unlit, int pattern, Vector2 offset)
    {
        if (emission != _lastEmission) { _lastEmission = emission; Raylib.SetShaderValue(_shader, _locEmission, emission, ShaderUniformDataType.Float); }
        if (unlit != _lastUnlit) { _lastUnlit = unlit; Raylib.SetShaderValue(_shader, _locUnlit, unlit, ShaderUniformDataType.Int); }
        if (pattern != _lastPattern) { _lastPattern = pattern; Raylib.SetShaderValue(_shader, _locPattern, pattern, ShaderUniformDataType.Int); }
        if (offset != _lastOffset) { _lastOffset = offset; Raylib.SetShaderValue(_shader, _locPatternOffset, offset, ShaderUniformDataType.Vec2); }
    }

    private void DropDestroyedTerrains()
    {
        List<PTerrain>? gone = null;
        foreach (var t in _terrainMeshes.Keys) if (t.IsDestroyed) (gone ??= new()).Add(t);
        if (gone == null) return;
        foreach (var t in gone)
        {
            Raylib.UnloadMesh(_terrainMeshes[t]);
            _terrainMeshes.Remove(t);
        }
    }

    public void Dispose()
    {
        _batcher.Dispose();
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(_farSphere);
        foreach (var m in _terrainMeshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
        _terrainMeshes.Clear();
        Raylib.UnloadShader(_shader);
    }

    private sealed class RenderComparer : IComparer<(float dist, MeshRenderer r)>
    {
        public int Compare((float dist, MeshRenderer r) a, (float dist, MeshRenderer r) b) => b.dist.CompareTo(a.dist);
    }
}
