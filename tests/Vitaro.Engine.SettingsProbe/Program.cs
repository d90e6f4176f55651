using Vitaro.Engine.Data;


// Usage: SettingsProbe DIR            save in a loop until killed
//        SettingsProbe DIR KEY TEXT   set KEY to TEXT without saving, then end normally
// In the loop each round stores a counter and a text that repeats it, so a reader can tell
// that both come from the same save. "ready" is printed after the first save so the parent
// knows a kill lands in the middle of the loop.
if (args.Length is not (1 or 3))
{
    Console.Error.WriteLine("usage: Vitaro.Engine.SettingsProbe DIR [KEY TEXT]");
    return 2;
}

var store = new FileSettingsStore(args[0]);
if (args.Length == 3)
{
    store.SetString(args[1], args[2]);
    return 0; // the store must flush itself when the process ends
}

int counter = store.GetInt("counter");
bool announced = false;
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetString("payload", Payload(counter));
    store.SetFloat("half", counter / 2f);
    store.Save();
    if (!announced)
    {
        Console.WriteLine("ready");
        Console.Out.Flush();
        announced = true;
    }
}

// Large enough that a kill often lands while the bytes are being written.
static string Payload(int counter) => string.Concat(Enumerable.Repeat(counter.ToString("D8") + ";", 8000));
