/*
 * Fills a new store from its file and decides whether the session may save. Load gets the bytes
 * from ReadFile, parses them with PreferenceFile.TryRead, and on damage has SetAside move the
 * original away before anything is written to that path. If the file cannot be read or moved,
 * Block turns saving off. For an exclusive store TryClaimFolder runs before Load, because Load
 * checks _blocked to leave a file in a folder claimed elsewhere untouched.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace Nimbrel.Engine.Storage;

public sealed partial class PreferenceStore
{
    private const string FolderClaimName = "instance.lock";

    /// <summary>
    /// Missing is a normal first start and leaves saving on; Unreadable means data may exist, so
    /// saving must stop.
    /// </summary>
    private enum ReadOutcome
    {
        Missing,
        Read,
        Unreadable,
    }

    private void Load()
    {
        var path = FilePath!;
        var outcome = ReadFile(path, out var bytes, out var reason);
        if (outcome == ReadOutcome.Missing) return;
        if (outcome == ReadOutcome.Unreadable)
        {
            // Already blocked means the status is InUse; calling Block again would replace it.
            if (_blocked) Log.Warning($"Preferences at {path} could not be read ({reason}); playing on defaults.");
            else Block(PreferenceStatus.Unreadable,
                $"Preferences at {path} could not be read ({reason}); playing on defaults without saving this session.");
            return;
        }

        var dropped = new List<string>();
        if (PreferenceFile.TryRead(bytes, _values, dropped, out var problem))
        {
            if (dropped.Count == 0) return;
            var keys = string.Join(", ", dropped);
            // Another copy owns the folder: read what it can, but leave the file as it is.
            if (_blocked)
            {
                Log.Warning($"Preferences at {path} have unreadable entries ({keys}); skipped them.");
                return;
            }

            var kept = SetAside(path);
            if (kept is null)
            {
                // The kept entries stay usable in memory, but a save would overwrite the only copy
                // of the dropped ones.
                Block(PreferenceStatus.Repaired,
                    $"Preferences at {path} have unreadable entries ({keys}) and could not be set aside; kept the rest, not saving.");
                return;
            }

            Status = PreferenceStatus.Repaired;
            Log.Warning($"Preferences at {path} have unreadable entries ({keys}); kept the rest, the original moved to {kept}.");
            // The move left nothing at the path, so the kept entries are written back now rather
            // than at the next Save. If this fails, Write logs it and they remain in memory.
            Write();
            return;
        }

        _values.Clear();
        if (_blocked)
        {
            Log.Warning($"Preferences at {path} are unreadable ({problem}); playing on defaults.");
            return;
        }

        var aside = SetAside(path);
        if (aside is null)
        {
            Block(PreferenceStatus.Unreadable,
                $"Preferences at {path} are unreadable ({problem}) and could not be moved aside; playing on defaults, not saving.");
            return;
        }

        Status = PreferenceStatus.Repaired;
        Log.Warning($"Preferences at {path} are unreadable ({problem}); moved to {aside} and starting from defaults.");
    }

    private static ReadOutcome ReadFile(string path, out byte[] bytes, out string reason)
    {
        bytes = Array.Empty<byte>();
        reason = string.Empty;
        try
        {
            if (!File.Exists(path)) return ReadOutcome.Missing;
            if (FileKind.IsSpecial(path))
            {
                reason = "not a regular file";
                return ReadOutcome.Unreadable;
            }

            bytes = File.ReadAllBytes(path);
            return ReadOutcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return ReadOutcome.Unreadable;
        }
    }

    /// <summary>
    /// False only if the claim file exists but opening it fails with an IOException. True does not
    /// prove a claim is held: _folderClaim stays null when there is no folder to claim or it cannot
    /// be written.
    /// </summary>
    private bool TryClaimFolder()
    {
        if (_folderClaim is not null) return true;
        var folder = Path.GetDirectoryName(FilePath);
        if (string.IsNullOrEmpty(folder)) return true;
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None takes an exclusive lock the operating system drops when the process dies, so a crash
            // never leaves the folder claimed.
            _folderClaim = new FileStream(Path.Combine(folder, FolderClaimName), FileMode.OpenOrCreate, FileAccess.ReadWrite,
                FileShare.None);
            return true;
        }
        catch (IOException) when (Directory.Exists(folder) && File.Exists(Path.Combine(folder, FolderClaimName)))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder nobody can write to cannot be saved into either; the save reports that.
            return true;
        }
    }

    /// <summary>
    /// Returns the new path, or null if the move fails or all 999 names are taken. With
    /// prefs.json.corrupt-1 present, prefs.json becomes prefs.json.corrupt-2, so earlier copies
    /// survive.
    /// </summary>
    private static string? SetAside(string path)
    {
        for (var n = 1; n < 1000; n++)
        {
            var candidate = path + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                File.Move(path, candidate);
                return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }
}
