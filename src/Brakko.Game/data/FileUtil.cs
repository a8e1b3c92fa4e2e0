using System.Text;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Small file helpers under the data loader. Failures are logged and the caller carries on.</summary>
public static class FileUtil
{
    /// <summary>Suffix of the copy of the previous save kept beside a file.</summary>
    public const string BACKUP_SUFFIX = ".bak";

    public static string? GetFilePath4AppData(string _fileName, bool _isCacheFile = true)
    {
        string dir = _isCacheFile ? DataPaths.TemporaryCachePath : DataPaths.PersistentDataPath;
        return CreateFilePath(dir, _fileName);
    }

    static string? CreateFilePath(string? _dir, string? _fileName)
    {
        if (string.IsNullOrEmpty(_dir) || string.IsNullOrEmpty(_fileName))
        {
            Log.Error("Invalid file name or dir");
            return null;
        }
        return _dir.EndsWith('/') ? _dir + _fileName : _dir + "/" + _fileName;
    }

    /// <summary>For tests of the joining rule.</summary>
    internal static string? CreateFilePathForTest(string? dir, string? name) => CreateFilePath(dir, name);

    public static bool IsFileExist(string? _filePath) => !string.IsNullOrEmpty(_filePath) && File.Exists(_filePath);

    /// <summary>Replaces the file's text without ever leaving a torn file: the new text goes to a temporary file that then
    /// replaces the old one, and the previous content is kept as the ".bak" copy.</summary>
    public static void SaveFile(string? _filePath, string _text)
    {
        try
        {
            if (string.IsNullOrEmpty(_filePath))
            {
                throw new ArgumentException("no path given");
            }
            AtomicFile.WriteAllText(_filePath, _text, _filePath + BACKUP_SUFFIX);
        }
        catch (Exception e)
        {
            Log.Error("Failed to SaveFile to + " + _filePath + ". Message = " + e.Message);
        }
    }

    /// <summary>The file's bytes when it is a regular file of at most maxBytes (1 MB unless told), or why not.</summary>
    public static FileReadResult ReadFile(string? _filePath, int maxBytes = SafeFile.SmallFileLimit) =>
        string.IsNullOrEmpty(_filePath) ? new FileReadResult(FileReadStatus.Unreadable, null, "no path given") : SafeFile.Read(_filePath, maxBytes);

    /// <summary>The whole text (UTF-8, a leading byte-order mark skipped), or null when it cannot be read: absent, not a
    /// regular file, or larger than maxBytes.</summary>
    public static string? LoadTextFileContent(string? _filePath, int maxBytes = SafeFile.SmallFileLimit)
    {
        var read = ReadFile(_filePath, maxBytes);
        if (read.Ok)
        {
            return SafeFile.DecodeText(read.Bytes!);
        }
        Log.Error("Failed to LoadTextFileContent at + " + _filePath + ". Message = " + read.Problem);
        return null;
    }

    public static List<string> LoadTextFileContentAsList(string? _filePath, int maxBytes = SafeFile.SmallFileLimit)
    {
        var lines = new List<string>();
        var read = ReadFile(_filePath, maxBytes);
        if (!read.Ok)
        {
            Log.Error("Failed to LoadTextFileContent at + " + _filePath + ". Message = " + read.Problem);
            return lines;
        }
        using var reader = new StringReader(SafeFile.DecodeText(read.Bytes!));
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            lines.Add(line);
        }
        return lines;
    }

    public static void DeleteFile(string? _filePath)
    {
        try
        {
            if (!string.IsNullOrEmpty(_filePath))
            {
                File.Delete(_filePath);
            }
        }
        catch (Exception e)
        {
            Log.Error("Failed to DeleteFile at + " + _filePath + ". Message = " + e.Message);
        }
    }
}
