using System.Globalization;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

// A game's use of the progress store in a process of its own, for the tests that need a second process.
//   loop FOLDER                   writes "a" and then "b" with ever higher values until it is killed
//   hold FOLDER                   opens the store, writes "holder", says "holding" and keeps the store until stdin closes
//   set FOLDER KEY VALUE...       opens the store (FOLDER "default": the game's default folder), writes each value in turn, exits
//   count FOLDER                  as a game's frames do: "a" and "b" set to ever higher values and committed together,
//                                 "done N" said once the disk holds N, until it is killed
//   burst FOLDER N                N frames' commits of "a" = 1..N at once: says how many writes had ended by the last
//                                 commit, then, once caught up, how many writes there were
//   serve FOLDER                  a line "set KEY VALUE" on stdin sets and waits for the write, then says "ok"; ends with stdin
// Log lines go to stderr.
var log = new EngineLog();
log.LineWritten += Console.Error.WriteLine;
var folder = args[1] == "default" ? DataFolder.Default() : args[1];
var store = FileKeyValueStore.Open(folder, log);
var file = store as FileKeyValueStore;
// A deadline for a disk slowed on purpose, never one a working disk comes near.
var limit = TimeSpan.FromSeconds(120);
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
    case "count":
        file!.WritesOnCommit = true;
        int next = store.GetInt("a", 0);
        while (true)
        {
            next++;
            store.SetInt("a", next);
            store.SetInt("b", next);
            store.Commit();
            if (!file.WaitForWrites(limit)) return 3;
            Console.WriteLine("done " + next.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    case "burst":
        file!.WritesOnCommit = true;
        int frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        for (int i = 1; i <= frames; i++)
        {
            store.SetInt("a", i);
            store.Commit();
        }
        Console.WriteLine("ended by the last commit " + file.WritesDone.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("caught up " + file.WaitForWrites(limit).ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("writes " + file.WritesDone.ToString(CultureInfo.InvariantCulture));
        break;
    case "hold":
        store.SetInt("holder", 1);
        Console.WriteLine("holding");
        Console.Out.Flush();
        _ = Console.In.ReadToEnd();
        GC.KeepAlive(store);
        break;
    case "serve":
        Console.WriteLine("serving");
        Console.Out.Flush();
        for (var line = Console.ReadLine(); line is not null; line = Console.ReadLine())
        {
            var words = line.Split(' ');
            if (words is ["set", var key, var value]) store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
            Console.WriteLine("ok");
            Console.Out.Flush();
        }
        break;
    case "set":
        for (int i = 3; i < args.Length; i++) store.SetInt(args[2], int.Parse(args[i], CultureInfo.InvariantCulture));
        break;
}
(store as IDisposable)?.Dispose();
return 0;
