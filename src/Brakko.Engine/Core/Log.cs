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

    /// <summary>Suffix of the previous run's log kept beside the new one.</summary>
    public const string PreviousSuffix = ".1";

    /// <summary>Opens (or reopens) the log file in the given folder. Failure to open only loses the file copy.</summary>
    public static void OpenFile(string folder, string fileName = FileName)
    {
        string? replaced = null, notKept = null;
        lock (gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                filePath = Path.Combine(folder, fileName);
                // The previous run's log is kept by renaming it, so nothing is ever read or copied. Anything but a
                // regular file in its place (a link, a pipe, a device) is removed unfollowed and a fresh file starts.
                replaced = SafeFile.RemoveIfNotRegular(filePath);
                if (replaced == null && SafeFile.KindOf(filePath) == PathKind.Regular)
                {
                    try
                    {
                        File.Move(filePath, filePath + PreviousSuffix, true);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        notKept = e.Message;
                    }
                }
                var stream = SafeFile.OpenWrite(filePath, false, out string? problem) ?? throw new IOException(problem);
                file = new StreamWriter(stream) { AutoFlush = true };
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
        if (replaced != null)
        {
            Warning("The log file " + filePath + " was not a regular file (" + replaced + "); a fresh one took its place.");
        }
        if (notKept != null)
        {
            Warning("The previous log could not be kept as " + filePath + PreviousSuffix + ". Message = " + notKept);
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
