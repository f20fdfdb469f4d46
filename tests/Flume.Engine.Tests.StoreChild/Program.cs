using Flume.Engine.Services;
using Flume.Engine.Storage;

// Usage: Flume.Engine.Tests.StoreChild <data folder> <int key> <int value> <text key> <text value>
// Sets both values, prints "done" and then sleeps until it is killed, never closing the store.
if (args.Length != 5 || !int.TryParse(args[2], out int number))
{
    Console.Error.WriteLine("usage: <data folder> <int key> <int value> <text key> <text value>");
    return 2;
}

var store = new SqliteKeyValueStore(args[0], new TextWriterLog(Console.Error));
store.SetInt(args[1], number);
store.SetString(args[3], args[4]);
Console.Out.WriteLine("done");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
GC.KeepAlive(store);
return 0;
