/*
 * Writes string files into a temporary resource folder, loads them through the real ResourceLoader
 * and Localization, and checks that a refused file changes nothing. Hostile builds the bytes for
 * each named kind, and Write puts them where the loader looks for a language code. A local
 * listener stands in for the network, and a text file beside the resource folder for content from
 * outside. xUnit creates a new instance for each case, so each has its own folder and listener,
 * both released in Dispose.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Rollway.Platform.Resources;

namespace Rollway.Tests.Services;

/// <summary>
/// String files that try to make the reader fetch, read or expand something: each is refused with one line,
/// nothing from outside reaches the table, and the language loaded before stays.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class LocalizationHostileFileTests : IDisposable
{
    private const string Marker = "OUTSIDE-THE-ASSETS";
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("rollway-strings-");
    /// <summary>
    /// Port 0 lets the system choose a free port, so the number is known only after Start; the
    /// constructor calls it before Hostile reads the endpoint.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public LocalizationHostileFileTests() => listener.Start();

    public void Dispose()
    {
        listener.Stop();
        root.Delete(recursive: true);
    }

    /// <summary>
    /// A folder below the root, so that a file placed directly in the root lies outside what the
    /// loader is given.
    /// </summary>
    private string Assets => Path.Combine(root.FullName, "assets");

    private void Write(string code, byte[] bytes)
    {
        var folder = Path.Combine(Assets, "languages", code);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "strings.xml"), bytes);
    }

    private void Write(string code, string text) => Write(code, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Returns bytes and not a string because one kind is not valid UTF-8 and could not be carried
    /// as text. The name must match a case exactly: any other name gives an empty file, except
    /// "invalid UTF-8", which is put together after the switch.
    /// </summary>
    private byte[] Hostile(string kind)
    {
        var secret = Path.Combine(root.FullName, "secret.txt");
        // The entity kinds that name this file need something real to read; if one were expanded,
        // the marker would turn up in the text.
        File.WriteAllText(secret, Marker);
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        const string Head = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n";
        // In the first kind every entity repeats the one before it ten times: lol1 is 10 copies of
        // "lol", lol2 is 100, and lol9 is 1,000,000,000, or three billion characters from a file
        // of a few hundred bytes.
        string text = kind switch
        {
            "billion laughs" => Head + "<!DOCTYPE resources [\n<!ENTITY lol \"lol\">\n"
                + string.Concat(Enumerable.Range(1, 9).Select(i => "<!ENTITY lol" + i + " \"" + string.Concat(Enumerable.Repeat(i == 1 ? "&lol;" : "&lol" + (i - 1) + ";", 10)) + "\">\n"))
                + "]>\n<resources><string name=\"quit\">&lol9;</string></resources>",
            "external entity, a local file" => Head + "<!DOCTYPE resources [<!ENTITY x SYSTEM \"file://" + secret + "\">]>\n"
                + "<resources><string name=\"quit\">&x;</string></resources>",
            "external entity, /etc/hostname" => Head + "<!DOCTYPE resources [<!ENTITY x SYSTEM \"/etc/hostname\">]>\n"
                + "<resources><string name=\"quit\">&x;</string></resources>",
            "external document type, over the network" => Head + "<!DOCTYPE resources SYSTEM \"http://127.0.0.1:" + port + "/strings.dtd\">\n"
                + "<resources><string name=\"quit\">Fetched?</string></resources>",
            "parameter entity fetching a file" => Head + "<!DOCTYPE resources [<!ENTITY % p SYSTEM \"file://" + secret + "\"> %p;]>\n"
                + "<resources><string name=\"quit\">Fetched?</string></resources>",
            "5 MB" => Head + "<resources><string name=\"quit\">" + new string('x', 5 * 1024 * 1024) + "</string></resources>",
            // Declarations the reader lets through and the document then refuses with an exception of its own.
            "version 1.0-" => "<?xml version=\"1.0-\"?>\n<resources><string name=\"quit\">Version?</string></resources>",
            "version 1.x" => "<?xml version=\"1.x\" encoding=\"utf-8\"?>\n<resources><string name=\"quit\">Version?</string></resources>",
            "standalone maybe" => "<?xml version=\"1.0\" standalone=\"maybe\"?>\n<resources><string name=\"quit\">Standalone?</string></resources>",
            _ => "",
        };
        if (kind != "invalid UTF-8") return Encoding.UTF8.GetBytes(text);
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(Head + "<resources><string name=\"quit\">Qu"));
        // 0xC3 opens a two-byte sequence, but 0x28 is not a continuation byte, and 0xFF occurs
        // nowhere in UTF-8.
        bytes.AddRange([0xC3, 0x28, 0xFF]);
        bytes.AddRange(Encoding.UTF8.GetBytes("t?</string></resources>"));
        return [.. bytes];
    }

    [Theory]
    [InlineData("billion laughs")]
    [InlineData("external entity, a local file")]
    [InlineData("external entity, /etc/hostname")]
    [InlineData("external document type, over the network")]
    [InlineData("parameter entity fetching a file")]
    [InlineData("5 MB")]
    [InlineData("invalid UTF-8")]
    [InlineData("version 1.0-")]
    [InlineData("version 1.x")]
    [InlineData("standalone maybe")]
    public void A_hostile_string_file_is_refused_and_the_table_stays(string kind)
    {
        // The good English file gives the table a known content first, so that "stays" can be told
        // apart from "was empty".
        Write("en", LocaleScene.File(("quit", "Quit the game?")));
        Write("xx", Hostile(kind));
        using var scene = new LocaleScene(new ResourceLoader(Assets));
        var strings = scene.Strings;

        strings.SetLanguage("xx");

        Assert.Equal("Quit the game?", strings.GetText("quit"));
        Assert.Equal("en", strings.LoadedLanguage);
        // The whole log is compared, so the good file must load without a line and the refused one
        // must write exactly one.
        Assert.Equal(["Couldnt load Xml"], scene.Log);
        // A connection attempt would wait in the listener's queue, as nothing here accepts it, and
        // Pending would then be true.
        Assert.False(listener.Pending(), "the reader connected to the network");
    }

    /// <summary>
    /// Here the refused file is the device language's own, so there is no earlier table to keep:
    /// the lookup gives the key in brackets and no language counts as loaded.
    /// </summary>
    [Fact]
    public void A_hostile_file_as_the_first_language_leaves_the_table_empty()
    {
        Write("en", Hostile("external entity, a local file"));
        using var scene = new LocaleScene(new ResourceLoader(Assets));

        Assert.Equal("[quit]", scene.Strings.GetText("quit"));
        Assert.Null(scene.Strings.LoadedLanguage);
        Assert.Equal(["Couldnt load Xml"], scene.Log);
    }
}
