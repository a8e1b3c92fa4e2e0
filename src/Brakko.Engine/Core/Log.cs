namespace Brakko.Engine;

/// <summary>Information and error lines, to standard error and to a log file in the data folder.</summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;

    /// <summary>Every line written, for tests that assert on log text. Off unless enabled.</summary>
    public static List<string>? Captured { get; private set; }

    /// <summary>Whether lines also go to standard error.</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>Raised for every line with its level ("INFO", "WARN", "ERROR") and message, on the thread that wrote it.</summary>
    public static event Action<string, string>? LineWritten;

    public static void CaptureLines(bool on) => Captured = on ? new List<string>() : null;

    public static void Info(string message) => Write("INFO", message);

    public static void Error(string message) => Write("ERROR", message);

    public static void Warning(string message) => Write("WARN", message);

    public const string FileName = "brakko.log";

    /// <summary>Opens (or reopens) the log file in the given folder. Failure to open only loses the file copy.</summary>
    public static void OpenFile(string folder, string fileName = FileName)
    {
        lock (gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                filePath = Path.Combine(folder, fileName);
                // Keep the previous run's log beside the new one.
                if (File.Exists(filePath))
                {
                    File.Copy(filePath, filePath + ".1", true);
                }
                file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (IOException e)
            {
                file = null;
                Console.Error.WriteLine("ERROR Log file unavailable: " + e.Message);
            }
            catch (UnauthorizedAccessException e)
            {
                file = null;
                Console.Error.WriteLine("ERROR Log file unavailable: " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    static void Write(string level, string message)
    {
        lock (gate)
        {
            Captured?.Add(message);
            string line = level + " " + message;
            if (ToStandardError)
            {
                Console.Error.WriteLine(line);
            }
            try
            {
                file?.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + line);
            }
            catch (IOException)
            {
                file = null;
            }
        }
        LineWritten?.Invoke(level, message);
    }
}
