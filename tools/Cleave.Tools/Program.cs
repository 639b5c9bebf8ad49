using Cleave.Engine.Audio;
using Cleave.Engine.Content;
using Cleave.Tools;

// Content tools.
//   synth ASSETS_DIR           writes the sound effects and music as WAV files into the assets tree
//   pack FOLDER BUNDLE_FILE    packs a folder into a content bundle (a zip archive)
static int Usage()
{
    Console.Error.WriteLine("usage: Cleave.Tools synth ASSETS_DIR | pack FOLDER BUNDLE_FILE");
    return 2;
}

if (args.Length == 0) return Usage();
switch (args[0])
{
    case "synth" when args.Length == 2:
    {
        string assets = args[1];
        string effects = Path.Combine(assets, "AssetBundles", "InApp", "Sound");
        string music = Path.Combine(assets, "Sounds", "BGM");
        Directory.CreateDirectory(effects);
        Directory.CreateDirectory(music);
        foreach (var (name, make) in SoundBank.Effects) Write(Path.Combine(effects, name + ".wav"), make());
        foreach (var (name, make) in MusicBank.Music) Write(Path.Combine(music, name + ".wav"), make());
        return 0;
    }
    case "pack" when args.Length == 3:
        AssetBundle.Pack(args[1], args[2]);
        Console.WriteLine($"packed {args[1]} into {args[2]}");
        return 0;
    default:
        return Usage();
}

static void Write(string path, Signal signal)
{
    File.WriteAllBytes(path, WavFile.Write16(Signal.RATE, 1, signal.S));
    Console.WriteLine($"{path}: {signal.Seconds:0.00} s");
}
