using System.Text;
using Busline.Engine.Platform;
using Busline.Engine.Storage;

// Usage: Busline.StoreWriter write|hold|try <data folder>
//   write: prints "ready <frame>", then forever writes one frame (the keys "frame", "check" and "label", all
//          naming the same frame number) and prints the frame number after its commit has returned.
//   hold:  opens the store, stores "holder" = 1, prints "ready" and keeps the store open until standard input
//          closes or gives a line.
//   fill:  writes ever larger frames until a commit fails (run it with a file-size limit), prints "failing
//          <problem>", lifts the limit, commits again and prints "works" when the problem is gone.
//   try:   opens the store and prints "opened", or prints "in-use <message>" and exits with code 3, or
//          "io <message>" and exits with code 4 when the store cannot be opened or made.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Busline.StoreWriter write|hold|try <data folder>");
    return 2;
}

var log = new DiagnosticLog(TextWriter.Null);
var dir = args[1];
switch (args[0])
{
    case "write":
        {
            var store = PreferenceStore.Open(dir, log);
            if (store.Notice != null) Console.WriteLine("notice " + store.Notice);
            int frame = store.GetInt("frame");
            Console.WriteLine("ready " + frame);
            var random = new Random();
            var label = new StringBuilder();
            while (true)
            {
                frame++;
                store.SetInt("frame", frame);
                store.SetString("label", Label(label, frame, random.Next(0, 16000)));
                store.SetInt("check", frame ^ 0x5A5A5A5A);
                store.CommitFrame();
                Console.WriteLine(frame);
            }
        }
    case "hold":
        using (var store = PreferenceStore.Open(dir, log))
        {
            store.SetInt("holder", 1);
            store.CommitFrame();
            Console.WriteLine("ready");
            Console.In.ReadLine();
        }
        return 0;
    case "fill":
        using (var store = PreferenceStore.Open(dir, log))
        {
            var label = new StringBuilder();
            for (int frame = 1; store.SaveProblem == null; frame++)
            {
                if (frame > 10_000) { Console.WriteLine("never failed"); return 1; }
                store.SetString("label" + frame, Label(label, frame, 4000));
                store.CommitFrame();
            }
            Console.WriteLine("failing " + store.SaveProblem);
            FileSizeLimit.Lift();
            store.SetInt("after", 1);
            store.CommitFrame();
            Console.WriteLine(store.SaveProblem == null ? "works" : "still failing " + store.SaveProblem);
        }
        return 0;
    case "try":
        try
        {
            using var store = PreferenceStore.Open(dir, log);
            Console.WriteLine("opened");
            return 0;
        }
        catch (StoreInUseException ex)
        {
            Console.WriteLine("in-use " + ex.Message);
            return 3;
        }
        catch (IOException ex)
        {
            Console.WriteLine("io " + ex.Message);
            return 4;
        }
    default:
        Console.Error.WriteLine("unknown command " + args[0]);
        return 2;
}

// "frame <n> " followed by filler that mixes plain and astral characters, of varying length.
static string Label(StringBuilder text, int frame, int filler)
{
    text.Clear().Append("frame ").Append(frame).Append(' ');
    for (int i = 0; i < filler; i++)
    {
        if (i % 7 == 6) text.Append("\U0001F68C");
        else text.Append((char)('a' + (frame + i) % 26));
    }
    return text.ToString();
}
