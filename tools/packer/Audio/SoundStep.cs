/*
 * Plans one pack item per score file, first the music and then the effects. Planning only lists
 * files; reading, parsing, rendering and encoding wait until an item's Build runs. Both kinds end
 * in Write, which picks the destination from the score's builtin flag.
 */
using Sorvell.Packer.Formats;
using Sorvell.Packer.Pipeline;

namespace Sorvell.Packer.Audio;

/// <summary>
/// Music and sound effects: every score of content/sound/music becomes the bundle "sound/bgm/NAME.wav" and every
/// score of content/sound/se the bundle "sound/se/NAME.wav"; a score that says "builtin" ships with the program
/// instead, as builtin/sound/bgm/NAME.wav or builtin/sound/se/NAME.wav (the resource "sound/bgm/NAME").
/// </summary>
public sealed class SoundStep : IPackStep
{
    const int Version = 1;

    public string Name => "sound";

    public IEnumerable<PackItem> Plan(PlanContext context)
    {
        foreach (var file in context.Files("sound/music", "*.score"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            yield return new PackItem
            {
                Id = "sound/bgm/" + name,
                Version = Version,
                Inputs = [file],
                Weight = 40,
                Build = c =>
                {
                    // The flag is known only once the score is parsed, so the item's Id is the
                    // same for both destinations. The file is passed as the score's name, which
                    // puts it in the parse errors.
                    var score = MusicScore.Parse(file, c.ReadText(file));
                    Write(c, "sound/bgm/" + name, score.Builtin, WavFile.Encode(MusicRenderer.Render(score), 2));
                },
            };
        }
        foreach (var file in context.Files("sound/se", "*.score"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            yield return new PackItem
            {
                Id = "sound/se/" + name,
                Version = Version,
                Inputs = [file],
                Weight = 2,
                Build = c =>
                {
                    var score = EffectScore.Parse(file, c.ReadText(file));
                    Write(c, "sound/se/" + name, score.Builtin, WavFile.Encode(score.Render(), 2));
                },
            };
        }
    }

    static void Write(ItemContext context, string path, bool builtin, byte[] wav)
    {
        // For "sound/bgm/town", the builtin branch writes a plain .wav and publishes the path
        // without its extension; the other writes a bundle holding one object, "town.wav".
        if (builtin)
        {
            context.Write(PackPaths.Builtin + "/" + path + ".wav", wav);
            context.Publish(RecordKinds.Asset, AssetKey.Builtin(path), null);
        }
        else
            context.WriteBundle(path + ".wav" + Bundle.Suffix, null, [new BundleObject(Path.GetFileName(path) + ".wav", wav)]);
    }
}
