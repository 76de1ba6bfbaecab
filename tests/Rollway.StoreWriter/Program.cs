using Rollway.Platform.Core;
using Rollway.Platform.Storage;

// Writes "a" and then "b" with ever higher values, as fast as it can, until it is killed.
var log = new EngineLog();
log.LineWritten += Console.Error.WriteLine;
var store = new FileKeyValueStore(args[0], log);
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
