using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Developer tool: replaces the development project's built-in weapon catalogue with the remote copy, then
/// reloads the session's data. The download blocks until it ends; the new catalogue is checked before it replaces the old
/// one, so a failed refresh leaves the game with the catalogue it had. Only the project's source folder is written: an
/// installed program never writes into its own folder.</summary>
public sealed class MasterDataDownloadRuntime : Component
{
    static string? pathOverride;
    static bool overridden;
    static string? found;
    static bool searched;

    static MasterDataDownloadRuntime()
    {
        Engine.Engine.Resetting += () =>
        {
            pathOverride = null;
            overridden = false;
        };
    }

    /// <summary>The development project's folder of built-in assets, ending in "/": the game's source "assets/" folder when
    /// the program runs from the repository; null for an installed program, which has no such folder.</summary>
    public static string? Path
    {
        get
        {
            if (overridden)
            {
                return pathOverride;
            }
            if (!searched)
            {
                found = FindSourceAssets();
                searched = true;
            }
            return found;
        }
        internal set
        {
            pathOverride = value == null ? null : WithSlash(value);
            overridden = true;
        }
    }

    static string WithSlash(string dir) => dir.EndsWith('/') ? dir : dir + "/";

    static string? FindSourceAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string assets = System.IO.Path.Combine(dir.FullName, "src", "Brakko.Game", "assets");
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Brakko.sln")) && Directory.Exists(assets))
            {
                return WithSlash(assets);
            }
        }
        return null;
    }

    /// <summary>Downloads the remote catalogue over the built-in one and reloads the data. Returns whether it was replaced.</summary>
    public bool DownloadNewData()
    {
        var info = DataLoaderUtil.LoadMasterDataInfo();
        if (Path == null)
        {
            Log.Error("Refused to refresh the weapon catalogue: this is an installed program, which never writes into its own folder; the refresh works only in the development project.");
            return false;
        }
        if (!DownloadedDocument.IsPlainFileName(info.WeaponDataUrl + ".json"))
        {
            Log.Error("Refused to refresh the catalogue: \"" + info.WeaponDataUrl + "\" is not a plain document name.");
            return false;
        }
        // The old catalogue is not deleted first: it is replaced only by a download that has been checked.
        WeaponDataList downloaded;
        try
        {
            downloaded = DownloadLastestMasterData(info);
        }
        catch (Exception e) when (e is WebTransferException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error("Failed to refresh the weapon catalogue from " + info.BaseUrl + info.WeaponDataUrl + ".json; the built-in one is kept. Message = " + e.Message);
            return false;
        }
        ReloadWith(downloaded, info);
        return true;
    }

    WeaponDataList DownloadLastestMasterData(SoMasterDataInfo info)
    {
        string url = info.BaseUrl + info.WeaponDataUrl + ".json";
        return DownloadFile(url, info.WeaponDataUrl + ".json");
    }

    /// <summary>Downloads a checked catalogue over <paramref name="_fileName"/> in the source folder and returns it.</summary>
    WeaponDataList DownloadFile(string _url, string _fileName)
    {
        string target = Path + _fileName;
        Log.Info("Downloading " + _url + " to " + target);
        string temp = target + "." + Guid.NewGuid().ToString("N") + ".download";
        try
        {
            WebDownload.DownloadFile(_url, temp, OnMyRemoteCertificateValidationCallback, DownloadedDocument.MAX_BYTES);
            var list = DownloadedDocument.Check<WeaponDataList>(File.ReadAllBytes(temp), out _, out string? problem);
            if (list == null)
            {
                throw new InvalidDataException("the download from " + _url + " is not a weapon catalogue the game can use: " + problem);
            }
            ReplaceWith(temp, target);
            Log.Info("The weapon catalogue was replaced by " + _url);
            return list;
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    /// <summary>Reloads the data; the program reads its built-in documents from its own folder, which the refresh leaves
    /// alone, so until the next build copies the new catalogue there the session takes the checked download itself.</summary>
    static void ReloadWith(WeaponDataList list, SoMasterDataInfo info)
    {
        var loader = ResourceDataLoader.Instance;
        loader.LoadData();
        string running = System.IO.Path.Combine(BuiltInAssets.Root, info.WeaponDataUrl + ".json");
        if (!SameFile(running, Path + info.WeaponDataUrl + ".json"))
        {
            loader.UseCatalogue(list);
        }
    }

    static void ReplaceWith(string temp, string target)
    {
        // A rename within one folder replaces the old file in one step.
        File.Move(temp, target, true);
    }

    static bool SameFile(string a, string b) =>
        string.Equals(System.IO.Path.GetFullPath(a), System.IO.Path.GetFullPath(b), StringComparison.Ordinal);

    /// <summary>Accepts a server's certificate only when the platform's standard validation (chain to a trusted root,
    /// validity period, host name) found nothing wrong.</summary>
    bool OnMyRemoteCertificateValidationCallback(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors sslPolicyErrors)
    {
        if (sslPolicyErrors == SslPolicyErrors.None)
        {
            return true;
        }
        Log.Error("Refused the server's certificate" + (certificate == null ? "" : " (" + certificate.Subject + ")") + ": " + sslPolicyErrors);
        return false;
    }

    /// <summary>For tests of the certificate rule.</summary>
    internal bool CheckCertificateForTest(SslPolicyErrors errors) => OnMyRemoteCertificateValidationCallback(this, null, null, errors);
}
