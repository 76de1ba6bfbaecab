using Rollway.Platform.Core;
using Rollway.Platform.Storage;

// A game's use of the progress store in a process of its own, for the tests that need a second process.
//   loop FOLDER             writes "a" and then "b" with ever higher values until it is killed
//   hold FOLDER             opens the store, writes "holder", says "holding" and keeps the store until stdin closes
//   set FOLDER KEY VALUE    opens the store (FOLDER "default": the game's default folder), writes once, exits
// Log lines go to stderr.
var log = new EngineLog();
log.LineWritten += Console.Error.WriteLine;
var folder = args[1] == "default" ? DataFolder.Default() : args[1];
var store = FileKeyValueStore.Open(folder, log);
switch (args[0])
{
    case "loop":
        int n = store.GetInt("a", 0);
        store.SetInt("a", ++n);
        store.SetInt("b", n);
        Console.WriteLine("writing");
        Console.Out.Flush();
        while (true)
        {
            n++;
            store.SetInt("a", n);
            store.SetInt("b", n);
        }
    case "hold":
        store.SetInt("holder", 1);
        Console.WriteLine("holding");
        Console.Out.Flush();
        _ = Console.In.ReadToEnd();
        GC.KeepAlive(store);
        break;
    case "set":
        store.SetInt(args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        break;
}
