using System.Text;
using System.Xml;
using SharpFuzz;
using Wreckway.Game.Content;
using Wreckway.Game.Data;
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;

namespace Wreckway.Fuzz;

/// <summary>
/// Fuzz targets for AFL++ through SharpFuzz: the save text's XML reader and the level-file reader. A
/// refusal (the reader's own exception) is the expected answer to a bad input; anything else escaping
/// is a finding. "check DIR" runs every file of a folder once without AFL, for a quick look at a corpus.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || (args[0] != "save" && args[0] != "level"))
        {
            Console.Error.WriteLine("usage: Wreckway.Fuzz save|level [check DIR]");
            return 2;
        }
        Action<byte[]> target = args[0] == "save" ? Save : Level;
        if (args.Length == 3 && args[1] == "check")
        {
            int n = 0;
            foreach (var file in Directory.GetFiles(args[2])) { target(File.ReadAllBytes(file)); n++; }
            Console.WriteLine($"{n} inputs, no unhandled exception");
            return 0;
        }
        Fuzzer.Run(stream =>
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            target(copy.ToArray());
        });
        return 0;
    }

    private static void Save(byte[] input)
    {
        string xml;
        try { xml = new UTF8Encoding(false, true).GetString(input); }
        catch (DecoderFallbackException) { return; }
        try
        {
            var state = SaveStateReader.Read(xml);
            // What was read must be a record the repair can work on without throwing.
            SaveStateRepair.Repair(state, null, _ => { });
        }
        catch (XmlException) { }
    }

    private static void Level(byte[] input)
    {
        try { DataFiles.Read<LevelDesign>(input, "assets/levels/fuzz.json"); }
        catch (GameDataException) { }
    }
}
