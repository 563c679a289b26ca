using TidyHouse.Platform;

// Usage: TidyHouse.StoreWriter <folder>
// Fills the store with a few fixed keys, then writes "Counter" = 1, 2, 3 ... for ever, printing each value
// once its write has returned. The store tests kill this process at chosen moments.
var store = new Store(args[0], line => Console.Error.WriteLine(line));
for (int i = 0; i < 40; i++) store.SetInt($"Filler{i:00}", i * 1000);
Console.Out.Flush();
for (int n = 1; ; n++)
{
    store.SetInt("Counter", n);
    Console.WriteLine(n);
}
