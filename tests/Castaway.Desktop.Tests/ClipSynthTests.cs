/*
 * Checks the sound synthesiser against the game's clip catalogue, and checks its fixed noise seed,
 * WAV output and error messages. ClipNames starts a runtime to list the clips, and xUnit then runs
 * the audible-clip test once per name, which loads the catalogue again through Catalogue. The
 * other tests call ClipSynth directly with small inputs of their own.
 */
using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Castaway.Game;
using Castaway.Platform;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>Every sound of the real clip catalogue, made the way the window makes it.</summary>
public sealed class ClipSynthTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so this is created and disposed
    /// around each one.
    /// </summary>
    private readonly InProcessGame _turn = new();
    public void Dispose() => _turn.Dispose();

    private static IReadOnlyDictionary<string, AudioClip> Catalogue()
    {
        // Callers use the clips after the runtime has been disposed, so the clips must stay
        // readable without it.
        var runtime = GameBoot.Create(GameBoot.FindContentDir(AppContext.BaseDirectory), GameProcess.NewDataDir(), new ManualClock(), logToStdErr: false);
        try { return runtime.Scenes.Clips; }
        finally { runtime.Dispose(); }
    }

    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Catalogue().Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Each_clip_is_audible_fits_its_length_and_does_not_clip(string name)
    {
        var clip = Catalogue()[name];
        var samples = ClipSynth.Synthesise(clip);
        Assert.Equal((int)(clip.length * ClipSynth.SampleRate), samples.Length);
        // Max throws on an empty array, so a clip too short for one sample fails here, before
        // samples[0] is read.
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 1f);
        // It starts and ends near silence: no click when it starts, ends or loops.
        Assert.True(MathF.Abs(samples[0]) < 0.05f, $"{name} starts at {samples[0]}");
        Assert.True(MathF.Abs(samples[^1]) < 0.05f, $"{name} ends at {samples[^1]}");
        // The same description gives the same sound every time.
        Assert.Equal(samples, ClipSynth.Synthesise(clip));
    }

    /// <summary>
    /// Two results compared within one process cannot show a seed that changes per process, so the
    /// value itself is pinned.
    /// </summary>
    [Fact]
    public void Noise_is_the_same_from_one_run_to_the_next()
    {
        // String hashes change with every process; the seed must not.
        Assert.Equal(1_704_976_857, ClipSynth.StableSeed("SFXSwimming"));
    }

    [Fact]
    public void The_wav_header_describes_the_samples()
    {
        var wav = ClipSynth.ToWav(new[] { 0f, 1f, -1f, 0.5f });
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(ClipSynth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Both signs scale by 32767 and the fraction is cut: 0.5 gives 16383.5, stored as 16383,
        // and -1 gives -32767.
        Assert.Equal(new short[] { 0, 32767, -32767, 16383 },
            Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2))));
    }

    [Theory]
    [InlineData("""{ "synth": "warble" }""", "unknown synth")]
    [InlineData("""{ "synth": "melody" }""", "needs \"notes\"")]
    [InlineData("""{ "synth": "chime", "notes": "C4 H9" }""", "\"H9\" is not a note")]
    public void A_clip_that_cannot_be_made_says_why(string description, string message)
    {
        var e = Assert.Throws<FormatException>(() => ClipSynth.Synthesise(JsonNode.Parse(description)!.AsObject(), 0.5f, "Broken"));
        Assert.Contains("Broken", e.Message);
        Assert.Contains(message, e.Message);
    }
}
