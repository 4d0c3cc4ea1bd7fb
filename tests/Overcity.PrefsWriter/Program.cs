using System.Globalization;
using Overcity.Engine.Storage;

// Writes preferences in an endless loop and reports each write on stdout only after the call
// has returned, so whoever kills this process knows which writes the store promised to keep.
// Usage: Overcity.PrefsWriter FOLDER ROUND
//   "ack KEY KIND VALUE" for a finished write ("counter" is overwritten with a growing number);
//   the key of every other write is unique, so nothing acknowledged may go missing.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Overcity.PrefsWriter FOLDER ROUND");
    return 2;
}

var round = args[1];
// The counter only ever grows, also from one writer to the next.
var counterBase = int.Parse(round, CultureInfo.InvariantCulture) * 1_000_000;
var output = Console.Out;
PrefStore.Open(args[0]);
output.WriteLine("ready");
for (var i = 0; ; i++)
{
    var key = $"r{round}.w{i}";
    switch (i % 4)
    {
        case 0:
            PrefStore.SetInt(key, i);
            Ack(key, "int", i.ToString(CultureInfo.InvariantCulture));
            break;
        case 1:
            var number = i + 0.25f;
            PrefStore.SetFloat(key, number);
            Ack(key, "float", number.ToString("R", CultureInfo.InvariantCulture));
            break;
        case 2:
            PrefStore.SetString(key, $"строка-{i}-値");
            Ack(key, "string", $"строка-{i}-値");
            break;
        default:
            using (PrefStore.Batch())
                for (var j = 0; j < 5; j++) PrefStore.SetInt($"{key}.b{j}", i * 10 + j);
            for (var j = 0; j < 5; j++) Ack($"{key}.b{j}", "int", (i * 10 + j).ToString(CultureInfo.InvariantCulture));
            break;
    }
    PrefStore.SetInt("counter", counterBase + i);
    Ack("counter", "int", (counterBase + i).ToString(CultureInfo.InvariantCulture));
}

void Ack(string key, string kind, string value) => output.WriteLine($"ack {key} {kind} {value}");
