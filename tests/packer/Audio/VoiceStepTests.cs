/*
 * Tests the two parts of voice packing that need no full pack. One is SpokenLines, which pairs the
 * voice files a story script asks for with the text they speak. The other is WavFile.HalfRate,
 * which brings a rendered voice down to VoiceStep.Rate before it is encoded.
 */
using System.Text.Json.Nodes;
using Sorvell.Packer.Audio;

namespace Sorvell.Packer.Tests.Audio;

public class VoiceStepTests
{
    [Fact]
    public void Each_play_voice_speaks_the_next_talk_and_joint_speakers_share_it()
    {
        var script = JsonNode.Parse("""
            [
              {"command": "talk", "text": "narration"},
              {"command": "play_voice", "asset_code": "web:voice/character/1/a.wav"},
              {"command": "update_character", "id": "left"},
              {"command": "talk", "speaker": "みのは", "text": "one"},
              {"command": "play_voice", "asset_code": "web:voice/character/2/b.wav"},
              {"command": "play_voice", "asset_code": "web:voice/character/3/c.wav"},
              {"command": "talk", "speaker": "澄玲・ひまち", "text": "two"}
            ]
            """);
        // Voices wait until the next talk and then all take its text, so 2 and 3 both speak "two".
        // The opening narration has no voice before it and yields nothing, and the
        // update_character between voice and talk does not break the pair.
        Assert.Equal(
            [("web:voice/character/1/a.wav", "one"), ("web:voice/character/2/b.wav", "two"), ("web:voice/character/3/c.wav", "two")],
            VoiceStep.SpokenLines(new JsonObject { ["script"] = script }).ToArray());
    }

    [Theory]
    [InlineData(1000, 0.95, 1.05)]
    [InlineData(8000, 0.85, 1.05)]
    [InlineData(15000, 0, 0.02)]
    public void Half_rate_keeps_the_voice_band_and_folds_nothing_back(double frequency, double least, double most)
    {
        // One second of sound, so the sample count equals the rate; the halved tone must likewise
        // be VoiceStep.Rate samples long.
        var tone = new float[Synth.Rate];
        for (var i = 0; i < tone.Length; i++)
            tone[i] = (float)(0.5 * Math.Sin(2 * Math.PI * frequency * i / Synth.Rate));
        var half = WavFile.HalfRate(tone);
        Assert.Equal(VoiceStep.Rate, half.Length);
        // Past the filter's settling, the level against the source's.
        var peak = half.Skip(2000).Max(v => Math.Abs(v)) / 0.5;
        // The level is relative to the source's 0.5. The 15000 case must all but vanish: without
        // filtering, it would fold back as a lower, audible tone.
        Assert.InRange(peak, least, most);
        var file = WavFile.Encode(half, 1, VoiceStep.Rate);
        // Bytes 24 to 27 of a WAV header hold the sample rate in little-endian order.
        Assert.Equal(VoiceStep.Rate, System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)));
    }
}
