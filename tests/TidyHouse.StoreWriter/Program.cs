
// Usage: TidyHouse.StoreWriter <folder> [key]
// Fills the store with a few fixed keys, then writes the key (default "Counter") = 1, 2, 3 ... for ever,
// printing each value once its write has returned. The store tests kill this process at chosen moments,
// and run two at once on one folder, each with a key of its own.
var store = new Store(args[0], line => Console.Error.WriteLine(line));
var key = args.Length > 1 ? args[1] : "Counter";
for (int i = 0; i < 40; i++) store.SetInt($"Filler{i:00}", i * 1000);
Console.Out.Flush();
for (int n = 1; ; n++)
{
    store.SetInt(key, n);
    Console.WriteLine(n);
}
