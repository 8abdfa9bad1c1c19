using System.Globalization;
using Marksman.Engine;

// A child process for the store's crash test: it writes, flushes, says so on stdout, writes one
// more value without flushing, then waits to be killed.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: StoreProbe DATA_DIR KEY INT_VALUE");
    return 2;
}
var value = int.Parse(args[2], CultureInfo.InvariantCulture);
var store = KeyValueStore.Open(args[0]);
store.SetInt(args[1], value);
store.SetString(args[1] + ".note", "flushed " + args[2]);
store.Flush();
Console.Out.WriteLine("flushed " + args[2]);
Console.Out.Flush();
store.SetInt(args[1] + ".unflushed", value);
Thread.Sleep(Timeout.Infinite);
return 0;
