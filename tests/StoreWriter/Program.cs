using System.Diagnostics;
using System.Globalization;
using MeadowDash.Engine;

// StoreWriter probe PATH [KEY=VALUE...]: see StoreProbe.
// StoreWriter PATH [COUNT]: takes the folder's lock as the game does, opens the store, then for i = n+1, n+2, ... writes "k{i}" = i and
// "n" = i, and prints i once both writes have returned. With COUNT it stops after COUNT values
// and prints the mean time of one write; without, it runs until killed.
if (args is ["probe", _, ..]) return StoreProbe.Run(args[1..]);
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: StoreWriter PATH [COUNT]");
    return 2;
}
var count = args.Length == 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : int.MaxValue;
using var folderLock = DataFolderLock.Acquire(Path.GetDirectoryName(Path.GetFullPath(args[0]))!);
using var store = SqlitePreferenceStore.Open(args[0], static () => DateTimeOffset.UnixEpoch);
var start = store.GetInt("n", 0);
Console.WriteLine("ready " + start.ToString(CultureInfo.InvariantCulture));
var watch = Stopwatch.StartNew();
for (var done = 0; done < count; done++)
{
    var i = start + done + 1;
    store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), i);
    store.SetInt("n", i);
    Console.WriteLine(i.ToString(CultureInfo.InvariantCulture));
}
if (count != int.MaxValue && count > 0)
    Console.WriteLine(FormattableString.Invariant($"mean write {watch.Elapsed.TotalMicroseconds / (2.0 * count):0.0} us"));
return 0;
