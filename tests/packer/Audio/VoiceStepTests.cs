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
        Assert.Equal(
            [("web:voice/character/1/a.wav", "one"), ("web:voice/character/2/b.wav", "two"), ("web:voice/character/3/c.wav", "two")],
            VoiceStep.SpokenLines(new JsonObject { ["script"] = script }).ToArray());
    }
}
