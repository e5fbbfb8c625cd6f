/*
 * Damages a good save and good level files in seeded random ways and checks how the readers and
 * the whole game take it. Mutate does the damage at byte level, and MutateText passes two thirds
 * of its calls on to it and otherwise puts a wrong value into the JSON text. Two tests hand the
 * result straight to a reader, one starts the game on saves already known to be unreadable, and
 * one loads a level folder with a single damaged file. The seeds are fixed, so a reported case
 * number can be run again, as long as the order of draws from Random stays the same.
 */
using System.Text;
using Thumbkart.Content.Tracks;
using Thumbkart.Game.Tests.Flow;
using Thumbkart.Platform;
using Thumbkart.Tracks;

namespace Thumbkart.Game.Tests.Acceptance;

/// <summary>
/// Mutated save files and level files: reading either succeeds or refuses with a message that says what is
/// wrong; nothing else escapes. The game started on a mutated save reaches its main menu and keeps the
/// file it could not read, byte for byte.
/// </summary>
[Collection(Input.InputStatics.Name)]
public sealed class FuzzTests
{
    /// <summary>
    /// Shared by the tests, so it must stay unaltered. Level 7 differs from the level 1 of a
    /// default save, which lets the start-up test tell the two apart.
    /// </summary>
    private static readonly byte[] GoodSave = SaveFileFormat.Write(GameFixture.Record(level: 7, currency: 420, "Tobin_Base", "Mira_Base"));

    /// <summary>One mutation of <paramref name="data"/>, of the kinds a damaged or hostile file shows.</summary>
    internal static byte[] Mutate(byte[] data, Random random)
    {
        // Works on a copy, so the caller can mutate the same array again. The data must not be
        // empty: the bit flip below would index a byte that is not there.
        var bytes = new List<byte>(data);
        int kind = random.Next(6);
        int at = random.Next(bytes.Count);
        switch (kind)
        {
            case 0: // truncated
                // Keeps the first at bytes: 0 leaves an empty file, and the highest value still
                // cuts the last byte.
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 1: // bit flips
                // One to three flips. Two of them can hit the same bit and cancel out, so a
                // mutation may equal its input.
                for (int i = random.Next(1, 4); i > 0; i--)
                {
                    int p = random.Next(bytes.Count);
                    bytes[p] ^= (byte)(1 << random.Next(8));
                }

                break;
            case 2: // a record type byte where another stood
                bytes[at] = (byte)random.Next(0, 24);
                break;
            case 3: // a huge or negative length
                // Either int.MaxValue less 0 to 15, which overflows as soon as a little is added
                // to it, or a value from -1 down to -1048575.
                var huge = BitConverter.GetBytes(random.Next(2) == 0 ? int.MaxValue - random.Next(16) : -random.Next(1, 1 << 20));
                // Overwrites in place and stops at the end of the data: two bytes before the end,
                // only two of the four are written.
                for (int i = 0; i < 4 && at + i < bytes.Count; i++)
                    bytes[at + i] = huge[i];
                break;
            case 4: // deep nesting: one record type byte repeated thousands of times
                // The byte is drawn once, before Repeat runs, so the whole run of 1000 to 19999
                // bytes has one value. A reader that recursed on each would be driven deep.
                bytes.InsertRange(at, Enumerable.Repeat((byte)random.Next(0, 24), random.Next(1000, 20000)));
                break;
            default: // random bytes spliced in
                var junk = new byte[random.Next(1, 64)];
                random.NextBytes(junk);
                bytes.InsertRange(at, junk);
                break;
        }

        return bytes.ToArray();
    }

    [Fact]
    public void Mutated_save_files_are_read_or_refused_with_a_message()
    {
        var random = new Random(20261223);
        int count = Long.Pick(2000, 10_000);
        int refused = 0;
        for (int i = 0; i < count; i++)
        {
            // Each case starts from the good save again, so damage does not pile up from case to
            // case.
            var data = Mutate(GoodSave, random);
            try
            {
                // The result is ignored: a mutation that still reads is accepted, whatever values
                // it holds.
                SaveFileFormat.Read(data);
            }
            catch (InvalidDataException e)
            {
                refused++;
                Assert.False(string.IsNullOrWhiteSpace(e.Message), $"case {i}: a refusal without a message");
            }
            catch (Exception e)
            {
                // The first 200 bytes are shown in hex, enough to study the start of the file
                // without flooding the log with a long nesting case.
                Assert.Fail($"case {i}: {e.GetType().Name} escaped the reader: {e.Message}\n{Convert.ToHexString(data.AsSpan(0, Math.Min(data.Length, 200)))}");
            }
        }

        // Without this the test would also pass if hardly anything were damaged. Of 2000 cases at
        // least 1001 must be refused.
        Assert.True(refused > count / 2, $"only {refused} of {count} mutations were refused; the mutator is not biting");
    }

    [Fact]
    public void The_game_starts_on_a_mutated_save_and_keeps_the_file_it_could_not_read()
    {
        var random = new Random(5);
        int tried = 0;
        // Only unreadable saves count as tried; i limits the number of draws, so the loop ends
        // even if few are refused.
        for (int i = 0; tried < Long.Pick(4, 60) && i < 1000; i++)
        {
            var data = Mutate(GoodSave, random);
            bool readable;
            try
            {
                // Sorts the mutations with the reader itself, since one that still reads would not
                // make the game set the file aside.
                SaveFileFormat.Read(data);
                readable = true;
            }
            catch (InvalidDataException)
            {
                readable = false;
            }

            if (readable)
                continue;
            tried++;
            using var folder = new TempFolder();
            string path = Path.Combine(folder.Path, SaveManager.FileName);
            File.WriteAllBytes(path, data);
            // An earlier bad file stays where it is too.
            File.WriteAllBytes(path + SaveManager.BadFileSuffix, GoodSave);

            // The block disposes the game before the files are compared, so the checks below see
            // what is left on disk after shutdown.
            using (var game = new GameFixture(folder.Path, seed: i))
            {
                game.Engine.RethrowExceptions = true;
                var menu = game.WaitForMainMenu();
                // Level 1 comes from the defaults; a save that was partly taken over could show
                // the 7 of the good one.
                Assert.Equal("LEVEL 1", menu.LevelText.text);
                var errors = game.Engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
                // Exactly one error is allowed, so a second complaint about the same file, or any
                // other error, fails the test.
                var refusal = Assert.Single(errors);
                Assert.Contains("cannot be read", refusal);
                Assert.Contains(path, refusal);
            }

            Assert.Equal(GoodSave, File.ReadAllBytes(path + SaveManager.BadFileSuffix));
            // The name with the plain suffix was taken, so the new bad file must get the next one,
            // ending in .1, with its bytes unchanged.
            Assert.Equal(data, File.ReadAllBytes(path + SaveManager.BadFileSuffix + ".1"));
            // The defaults were written in its place, and they read back.
            Assert.Equal(1, SaveFileFormat.Read(File.ReadAllBytes(path)).level);
        }
    }

    [Fact]
    public void Mutated_level_files_are_read_or_refused_naming_the_file()
    {
        string folder = PrebuiltLevels.FindFolder()!;
        string good = File.ReadAllText(Path.Combine(folder, "Level02.json"));
        var bytes = Encoding.UTF8.GetBytes(good);
        var random = new Random(77);
        int count = Long.Pick(300, 1000);
        for (int i = 0; i < count; i++)
        {
            // Decoding replaces invalid UTF-8 with U+FFFD, so byte damage still reaches the reader
            // as a string.
            string text = Encoding.UTF8.GetString(MutateText(bytes, random));
            try
            {
                // This reader refuses by returning null with an error, unlike the save reader,
                // which throws; here an exception of any type is a failure.
                var level = LevelFileFormat.Read(text, "Level02.json", out var error);
                if (level is null)
                {
                    Assert.NotNull(error);
                    Assert.StartsWith("Level02.json", error);
                }
            }
            catch (Exception e)
            {
                Assert.Fail($"case {i}: {e.GetType().Name} escaped the level reader: {e.Message}");
            }
        }
    }

    [Fact]
    public void A_mutated_level_in_the_folder_registers_no_level_at_all()
    {
        string source = PrebuiltLevels.FindFolder()!;
        var random = new Random(3);
        int count = Long.Pick(5, 100);
        // The damage is done in a uniquely named copy, so the real levels stay intact and runs at
        // the same time do not meet.
        string folder = Path.Combine(Path.GetTempPath(), "thumbkart-fuzz-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var file in Directory.GetFiles(source))
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            string target = Path.Combine(folder, "Level05.json");
            var good = File.ReadAllBytes(target);
            for (int i = 0; i < count; i++)
            {
                File.WriteAllBytes(target, MutateText(good, random));
                // A new store for each case, so levels registered by an earlier case cannot be
                // counted here.
                var resources = new ResourceStore();
                TrackContent.Register(resources);
                var result = PrebuiltLevels.Load(folder, resources);
                if (result.ok)
                {
                    // Some mutations leave a valid level; then the full set of 15 must be
                    // registered, never a part of it.
                    Assert.Equal(15, resources.PathsUnder(TrackResources.LevelPrefix.TrimEnd('/')).Count);
                    continue;
                }

                Assert.Empty(resources.PathsUnder(TrackResources.LevelPrefix.TrimEnd('/')));
                Assert.All(result.errors, e => Assert.Contains(target, e));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A text mutation: the byte ones, plus numbers and names swapped for wrong ones.</summary>
    private static byte[] MutateText(byte[] data, Random random)
    {
        if (random.Next(3) != 0)
            return Mutate(data, random);
        string text = Encoding.UTF8.GetString(data);
        string[] wrong = ["-1", "1e39", "null", "\"x\"", "[]", "{}", "NaN", "99999999999", "true"];
        // Replace the value after one field name with a wrong one.
        int colon = -1;
        // The search starts at a random place and finds nothing after the last field, hence up to
        // ten tries. If none succeeds, the data is returned as it was.
        for (int tries = 0; tries < 10 && colon < 0; tries++)
            colon = text.IndexOf("\": ", random.Next(text.Length), StringComparison.Ordinal);
        if (colon < 0)
            return data;
        // Skips the closing quote, the colon and the space. In "a": 4, the value starts at the 4
        // and ends before the comma, giving for example "a": null, instead. An opening bracket
        // alone on its line is replaced without its partner, which breaks the structure too.
        int start = colon + 3;
        int end = start;
        while (end < text.Length && text[end] is not (',' or '\n'))
            end++;
        return Encoding.UTF8.GetBytes(text[..start] + wrong[random.Next(wrong.Length)] + text[end..]);
    }
}
