/*
 * Tests how ResourceLoader turns a name into a file below an assets folder, and what it refuses.
 * xUnit builds a new instance for each test case, so each works in a temporary folder of its own,
 * which Dispose deletes. LoadText has three outcomes that the tests keep apart: the text, null for
 * an invalid name or a missing file, and InvalidDataException for something that exists but may
 * not be read. PathOf answers null in that last case too. The final test holds
 * MemoryResourceLoader to the same rules.
 */
using System.Text;
using Rollway.Platform.Resources;

namespace Rollway.Platform.Tests;

public sealed class ResourceLoaderTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("rollway-resources-");

    public ResourceLoaderTests()
    {
        Directory.CreateDirectory(Assets);
        // This file really exists beside the assets folder, so a null for "../outside" comes from
        // the refusal and not from a missing file.
        File.WriteAllText(Path.Combine(root.FullName, "outside.xml"), "outside");
    }

    public void Dispose() => root.Delete(recursive: true);

    private string Assets => Path.Combine(root.FullName, "assets");

    /// <summary>
    /// A new loader is built on each access, so nothing is carried over from one load to the next.
    /// </summary>
    private ResourceLoader Loader => new(Assets);

    private string Put(string name, byte[] bytes)
    {
        var path = Path.Combine(Assets, name + ".xml");
        // The name may hold folders, as in "languages/en/strings", and WriteAllBytes doesn't
        // create them.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The extension is not part of a name, so "strings.xml" fails on its dot. Empty segments fail
    /// too, whether at the start, in the middle or at the end.
    /// </summary>
    [Theory]
    [InlineData("languages/en/strings", true)]
    [InlineData("languages/zh-rCN/strings", true)]
    [InlineData("a_b-c", true)]
    [InlineData("", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("../outside", false)]
    [InlineData("languages/../../outside", false)]
    [InlineData("languages/./en", false)]
    [InlineData("languages//en", false)]
    [InlineData("languages/en/", false)]
    [InlineData("languages\\en", false)]
    [InlineData("C:outside", false)]
    [InlineData("~/outside", false)]
    [InlineData("strings.xml", false)]
    [InlineData("en strings", false)]
    [InlineData("languages/é/strings", false)]
    public void A_name_is_segments_of_letters_digits_dashes_and_underscores(string name, bool valid)
        => Assert.Equal(valid, ResourceLoader.IsValidName(name));

    [Fact]
    public void A_name_can_never_reach_outside_the_assets_folder()
    {
        Assert.Null(Loader.LoadText("../outside"));
        // An absolute second part makes Path.Combine drop the first, so without the name check
        // this would open outside.xml directly.
        Assert.Null(Loader.LoadText(Path.Combine(root.FullName, "outside")));
    }

    [Fact]
    public void A_resource_is_its_file_read_as_strict_utf8()
    {
        // EF BB BF is the UTF-8 byte order mark; the text expected below starts with "<", so the
        // mark must be dropped.
        Put("languages/en/strings", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("<r>é 日本</r>")]);
        // C3 opens a two-byte sequence, but 28 is no continuation byte (those run from 80 to BF).
        // Strict decoding has to throw here instead of putting in a replacement character.
        Put("bad", [0x3C, 0x72, 0x3E, 0xC3, 0x28]);

        Assert.Equal("<r>é 日本</r>", Loader.LoadText("languages/en/strings"));
        Assert.Null(Loader.LoadText("languages/de/strings"));
        // On a file system that ignores case this path would lead to the "en" file, so null there
        // takes a comparison of the exact case.
        Assert.Null(Loader.LoadText("languages/EN/strings"));
        Assert.Throws<InvalidDataException>(() => Loader.LoadText("bad"));
    }

    [Fact]
    public void A_file_over_one_megabyte_is_not_loadable()
    {
        // An ASCII letter is one byte and one character, so the text length equals the byte count.
        // MaxBytes itself is still allowed; one byte more is not.
        Put("limit", Enumerable.Repeat((byte)'x', ResourceLoader.MaxBytes).ToArray());
        Put("over", Enumerable.Repeat((byte)'x', ResourceLoader.MaxBytes + 1).ToArray());

        Assert.Equal(ResourceLoader.MaxBytes, Loader.LoadText("limit")!.Length);
        Assert.Throws<InvalidDataException>(() => Loader.LoadText("over"));
    }

    [Fact]
    public void Only_regular_files_are_read_never_links_pipes_or_folders()
    {
        File.CreateSymbolicLink(Path.Combine(Assets, "link.xml"), Path.Combine(root.FullName, "outside.xml"));
        Directory.CreateDirectory(Path.Combine(Assets, "folder.xml"));
        // The exit code is checked so that the pipe is known to exist; a missing one would give
        // null below, not the exception.
        Assert.Equal(0, Child.Run("mkfifo", Path.Combine(Assets, "pipe.xml")).Code);

        // A pipe would block the reader for ever; it is refused before it is opened.
        Assert.Throws<InvalidDataException>(() => Loader.LoadText("link"));
        Assert.Throws<InvalidDataException>(() => Loader.LoadText("folder"));
        Assert.Throws<InvalidDataException>(() => Loader.LoadText("pipe"));
    }

    [Fact]
    public void A_file_for_a_reader_of_its_own_is_found_by_the_same_rules_at_any_size()
    {
        var font = Path.Combine(Assets, "fonts", "Face-Bold.ttf");
        Directory.CreateDirectory(Path.GetDirectoryName(font)!);
        // One byte more than LoadText accepts: PathOf only hands out the path, so the limit
        // doesn't apply.
        File.WriteAllBytes(font, new byte[ResourceLoader.MaxBytes + 1]);
        File.WriteAllBytes(Path.Combine(root.FullName, "outside.ttf"), [1]);
        File.CreateSymbolicLink(Path.Combine(Assets, "fonts", "link.ttf"), font);
        Directory.CreateDirectory(Path.Combine(Assets, "fonts", "folder.ttf"));
        Assert.Equal(0, Child.Run("mkfifo", Path.Combine(Assets, "fonts", "pipe.ttf")).Code);

        Assert.Equal(font, Loader.PathOf("fonts/Face-Bold", ".ttf"));
        // The pairs cover a missing file, an extension without its dot or with a slash in it, part
        // of a name, a way out of the folder, and entries that are not regular files. For the last
        // group LoadText throws, whereas PathOf returns null.
        foreach (var (name, extension) in new[]
        {
            ("fonts/Face-Bold", ".otf"), ("fonts/Face-Bold", "ttf"), ("fonts/Face-Bold", "./.ttf"), ("fonts/Face", ".ttf"),
            ("../outside", ".ttf"), ("fonts/link", ".ttf"), ("fonts/folder", ".ttf"), ("fonts/pipe", ".ttf"),
        })
        {
            Assert.True(Loader.PathOf(name, extension) is null, name + extension);
        }
    }

    [Fact]
    public void The_memory_loader_reads_its_bytes_by_the_same_rules()
    {
        var memory = new MemoryResourceLoader();
        memory.Add("languages/en/strings", "<r/>");
        // Add takes bad bytes without complaint; they are refused on loading, as with a file.
        memory.Add("bad", [0xFF]);
        memory.Add("big", new byte[ResourceLoader.MaxBytes + 1]);

        Assert.Equal("<r/>", memory.LoadText("languages/en/strings"));
        Assert.Null(memory.LoadText("languages/../en/strings"));
        Assert.Throws<InvalidDataException>(() => memory.LoadText("bad"));
        Assert.Throws<InvalidDataException>(() => memory.LoadText("big"));
        // Names are recorded in the order asked for, including the invalid one and the two whose
        // loading threw.
        Assert.Equal(["languages/en/strings", "languages/../en/strings", "bad", "big"], memory.Requested);
    }
}
