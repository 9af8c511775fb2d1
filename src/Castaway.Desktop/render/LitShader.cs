/*
 * Looks up a shader program's uniform locations once, then sends values through raylib. Surface,
 * Wound and Fill compare each value with the cached one and call Set only on a difference. Set and
 * SetV compare nothing, so the caller must check and update frame and pointMask itself. A recorder
 * hears only values actually sent, so a recording needs Forget beforehand to include uniforms that
 * were already set.
 */
using System.Numerics;
using Raylib_cs;

namespace Castaway.Desktop;

/// <summary>
/// One variant of the lit surface program, its uniform locations and the values last set on it, so a
/// draw sets only what changed since the one before.
/// </summary>
internal sealed class LitShader
{
    public readonly Shader shader;
    public readonly string vertex, fragment;
    /// <summary>
    /// A location is -1 when the linked program has no active uniform of that name; the setters
    /// skip those.
    /// </summary>
    public readonly int view, ambient, dir, dirColor, pointPos, pointColor, pointRange, fogColor, fogDensity,
        emission, unlit, patternOffset, time, wound, fill;
    /// <summary>The frame whose lights are set on it.</summary>
    public int frame = -1;
    /// <summary>Which of the frame's point lights are set on it (-1: none yet).</summary>
    public int pointMask = -1;
    /// <summary>
    /// These match the GL only while their uniforms are changed through Surface, Wound and Fill; a
    /// direct Set on the same location would leave them stale.
    /// </summary>
    private float _emission;
    private int _unlit, _wound;
    private Vector2 _offset;
    private Vector3 _fill;

    public LitShader(Shader shader, string vertex, string fragment)
    {
        this.shader = shader;
        this.vertex = vertex;
        this.fragment = fragment;
        int L(string name) => Raylib.GetShaderLocation(shader, name);
        view = L("viewPos"); ambient = L("ambient"); dir = L("lightTo"); dirColor = L("lightColor");
        pointPos = L("pointPos"); pointColor = L("pointColor"); pointRange = L("pointRange");
        fogColor = L("fogColor"); fogDensity = L("fogDensity"); emission = L("emission"); unlit = L("unlit");
        patternOffset = L("patternOffset"); time = L("time"); wound = L("wound"); fill = L("fill");
        Forget();
    }

    /// <summary>Sets everything again at the next draw.</summary>
    public void Forget()
    {
        frame = -1;
        pointMask = -1;
        // NaN differs from every number, itself included, so the next comparison is bound to send.
        _emission = float.NaN;
        // Integers have no NaN, so -1 marks "not set"; a caller passing -1 after this would send
        // nothing.
        _unlit = _wound = -1;
        _offset = new Vector2(float.NaN);
        _fill = new Vector3(float.NaN);
    }

    public void Wound(FrameRecorder? rec, int value)
    {
        // The value is cached even where the variant lacks the uniform, so repeats stop at this
        // comparison.
        if (value != _wound) { _wound = value; Set(rec, wound, value); }
    }

    public void Fill(FrameRecorder? rec, Vector3 value)
    {
        if (value != _fill) { _fill = value; Set(rec, fill, value); }
    }

    public void Surface(FrameRecorder? rec, float emissionValue, int unlitValue, Vector2 offset)
    {
        if (emissionValue != _emission) { _emission = emissionValue; Set(rec, emission, emissionValue); }
        if (unlitValue != _unlit) { _unlit = unlitValue; Set(rec, unlit, unlitValue); }
        if (offset != _offset) { _offset = offset; Set(rec, patternOffset, offset); }
    }

    public void Set(FrameRecorder? rec, int loc, float value)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
        rec?.Uniform(shader, loc, ShaderUniformDataType.Float, [value]);
    }

    public void Set(FrameRecorder? rec, int loc, int value)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Int);
        // The recorder takes floats, so the integer is widened, while the type still says Int.
        rec?.Uniform(shader, loc, ShaderUniformDataType.Int, [value]);
    }

    public void Set(FrameRecorder? rec, int loc, Vector2 value)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec2);
        rec?.Uniform(shader, loc, ShaderUniformDataType.Vec2, [value.X, value.Y]);
    }

    public void Set(FrameRecorder? rec, int loc, Vector3 value)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec3);
        rec?.Uniform(shader, loc, ShaderUniformDataType.Vec3, [value.X, value.Y, value.Z]);
    }

    public void SetV(FrameRecorder? rec, int loc, Vector3[] values, int count)
    {
        if (loc < 0) return;
        // The count is in vectors, not floats.
        Raylib.SetShaderValueV(shader, loc, values, ShaderUniformDataType.Vec3, count);
        if (rec != null)
        {
            // Flattened only while recording: two vectors become six floats, the second at indices
            // 3 to 5.
            var flat = new float[count * 3];
            for (int i = 0; i < count; i++) { flat[i * 3] = values[i].X; flat[i * 3 + 1] = values[i].Y; flat[i * 3 + 2] = values[i].Z; }
            rec.Uniform(shader, loc, ShaderUniformDataType.Vec3, flat);
        }
    }

    public void SetV(FrameRecorder? rec, int loc, float[] values, int count)
    {
        if (loc < 0) return;
        Raylib.SetShaderValueV(shader, loc, values, ShaderUniformDataType.Float, count);
        // Only the first count entries are recorded, matching what raylib was sent from a possibly
        // longer array.
        rec?.Uniform(shader, loc, ShaderUniformDataType.Float, values.AsSpan(0, count));
    }
}
