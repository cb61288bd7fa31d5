using System.Text;
using Orvandel.Services;
using Orvandel.Services.Local;

// Rewrites one day of the board in the given database file, again and again, until it is killed. Each day is
// written whole with one generation number on every entry, and "wrote N" is printed once generation N is stored,
// so whoever kills it can tell afterwards whether a day was left half written.
if (args.Length != 2 || !int.TryParse(args[1], out int entries))
{
    Console.Error.WriteLine("usage: WriteProbe DATABASE_FILE ENTRIES");
    return 2;
}
var database = new SqliteDatabase(args[0]);
var day = database.Root.Child("score").Child("2021").Child("3").Child("7");
for (int generation = 1; ; generation++)
{
    var json = new StringBuilder("{");
    for (int i = 0; i < entries; i++)
    {
        if (i > 0) json.Append(',');
        json.Append($"\"user{i:D5}\":{{\"userId\":\"user{i:D5}\",\"username\":\"P{i}\",\"photoUri\":\"\",\"score\":{generation}}}");
    }
    json.Append('}');
    await day.SetRawJsonValueAsync(json.ToString());
    Console.WriteLine("wrote " + generation);
}
