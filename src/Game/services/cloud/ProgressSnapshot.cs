/*
 * Converts progress between the key-value store and a SaveData record, in both directions. Take
 * reads the store through the PrefInfo helpers and Controller's level counts; Apply writes a
 * record back key by key, limiting or defaulting what is out of range or missing. Apply overwrites
 * and deletes keys without keeping the old values, so Backup has to succeed first; the cloud panel
 * skips Apply when the backup file cannot be written.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumblo.Game.services.cloud;

/// <summary>
/// This computer's progress as a save record, and a downloaded record made this computer's progress. Before a
/// record replaces anything, every stored value is written to a backup file beside the store, so a restore
/// never loses what it replaced.
/// </summary>
public static class ProgressSnapshot
{
    static int Levels => Controller.GetTotalLevel(GameMode.Normal);

    public static SaveData Take(string userId)
    {
        var p = PrefInfo1.Instance;
        var record = new SaveData
        {
            date = PrefInfo.Now().ToShortDateString(),
            userID = userId,
            totalLevel = p.GetCurrentLevel(),
        };
        // The order of these three pushes is the format: Apply reads them back by position, coins
        // at 0, time at 1 and skin at 2.
        record.Push(PrefInfo.GetCoin());
        record.Push((int)PrefInfo.GetTotalTime());
        record.Push(p.GetCurrentSkin());
        for (int level = 1; level <= Levels; level++)
        {
            // Levels count from 1 but the lists from 0, so level 1 lands at index 0; Apply undoes
            // this with level - 1.
            record.totalStar.Add(p.GetStar(level));
            record.levelFinish.Add(p.GetStateLevel(level));
        }
        record.totalStarNormal = record.totalStar.Sum();
        for (int c = 1; c <= Controller.ChapterCount; c++)
        {
            record.chapterUnlock.Add(p.GetChapterState(c));
            // Sums the stars of one chapter's levels. With 20 levels per chapter, chapter 2 would
            // cover 21 to 40; the filter drops numbers past the last level when the final chapter
            // is not full.
            record.totalStarChapter.Add(Enumerable.Range((c - 1) * Controller.LEVELS_PER_CHAPTER + 1, Controller.LEVELS_PER_CHAPTER)
                .Where(l => l <= Levels).Sum(p.GetStar));
        }
        for (int s = 0; s < ShopSkins.Count; s++)
            if (p.GetSkin(s) == 1) record.character.Add(s);
        return record;
    }

    /// <summary>Writes every stored value to "progress-backup-TIME.json" beside the store; answers its path.</summary>
    public static string Backup()
    {
        var store = PlayerPrefs.Store;
        var values = new JsonObject();
        foreach (var key in store.Keys())
        {
            if (!store.TryGet(key, out var type, out var value)) continue;
            values[key] = new JsonObject
            {
                ["type"] = type.ToString().ToLowerInvariant(),
                ["value"] = value switch { int i => i, float f => f, _ => value.ToString() },
            };
        }
        var folder = Path.GetDirectoryName(store.FilePath)!;
        var stem = Path.Combine(folder, "progress-backup-" + PrefInfo.Now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        var path = stem + ".json";
        // Never overwrites an earlier backup: a second one within the same second gets "-2" before
        // the extension, a third "-3".
        for (int n = 2; File.Exists(path); n++) path = $"{stem}-{n}.json";
        File.WriteAllText(path, values.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return path;
    }

    /// <summary>Makes <paramref name="record"/> this computer's progress (after <see cref="Backup"/>).</summary>
    public static void Apply(SaveData record)
    {
        PlayerPrefs.SetInt("CurrentLevel", Math.Clamp(record.totalLevel, 0, Levels));
        // Clamped while still a double, so a value too large for an int becomes int.MaxValue
        // before the cast.
        PlayerPrefs.SetInt("Coin", (int)Math.Clamp(record.Number(0), 0, int.MaxValue));
        PlayerPrefs.SetFloat("Total_Time", (float)Math.Max(0, record.Number(1)));
        for (int level = 1; level <= Levels; level++)
        {
            // A record with fewer levels than this game still resets the rest: with 3 stored
            // entries, level 4 gets 0 stars and state 0.
            int star = level <= record.totalStar.Count ? Math.Clamp(record.totalStar[level - 1], 0, 3) : 0;
            int state = level <= record.levelFinish.Count ? Math.Clamp(record.levelFinish[level - 1], 0, 2) : 0;
            PlayerPrefs.SetInt("StarLevel" + level, star);
            PlayerPrefs.SetInt("LevelState" + level, state);
        }
        // 0 is written for chapter 1 whatever the record says; a later chapter gets 0 only if the
        // record holds 0 for it, and 1 when its entry is missing or different.
        for (int c = 1; c <= Controller.ChapterCount; c++)
            PlayerPrefs.SetInt("Chapter" + c, c == 1 ? 0 : c <= record.chapterUnlock.Count && record.chapterUnlock[c - 1] == 0 ? 0 : 1);
        // Skin 0 is added to every restore, so the fallback for CurrentSkin below is owned even
        // when the record lists no valid skin.
        var owned = record.character.Where(s => s >= 0 && s < ShopSkins.Count).Append(0).ToHashSet();
        for (int s = 0; s < ShopSkins.Count; s++)
            if (owned.Contains(s)) PlayerPrefs.SetInt("Skin" + s, 1); else PlayerPrefs.DeleteKey("Skin" + s);
        int skin = (int)record.Number(2);
        PlayerPrefs.SetInt("CurrentSkin", owned.Contains(skin) ? skin : 0);
        PlayerPrefs.SetInt("LevelFinished", record.levelFinish.Count(s => s == 2));
    }
}
