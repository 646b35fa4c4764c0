using System.Collections;
using System.Text.Json;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Framework;
using TQ.Utility;

namespace TQ;

/// <summary>
/// The sound banks: the bundles named by the built-in list "Data/audioBanks" (a JSON array of bundle names), whose
/// sound clips become the events "event:/" + bank name without its extension + "/" + clip name (the clip "click"
/// of the bank "data.bundle" is "event:/data/click"), and a bank's table "events" adds the events it describes over the
/// bank's sounds; both go to the world's <see cref="AudioEvents"/>. Loading is a routine; a missing list or an empty one ends at once. A bank that does not
/// open is logged and the others still load.
/// </summary>
public sealed class AudioBanks
{
    public const string BankListResource = "Data/audioBanks";
    public const string EventPrefix = "event:/";

    /// <summary>A bank's event table (see <see cref="AudioEvents"/>), naming the bank's own sound files.</summary>
    public const string EventTableName = "events";

    readonly Dictionary<string, AudioClip> _events = new(StringComparer.Ordinal);
    readonly List<BaseRequest> _held = new();

    /// <summary>The running world's banks.</summary>
    public static AudioBanks current => World.Current.GetSystem<AudioBanks>();

    public int eventCount => _events.Count;

    public AudioClip? Find(string eventPath) => _events.GetValueOrDefault(eventPath);

    /// <summary>Loads every listed bank through the resource loader and registers its clips (again, when reloaded).</summary>
    public IEnumerator Load()
    {
        var banks = ReadBankList();
        GameLog.Log($"audio banks: {banks.Count} to load");
        var previous = _held.ToArray();
        _held.Clear();
        foreach (var bank in banks)
        {
            var request = ResourceManager.LoadBundleAsync(bank);
            yield return request;
            if (request.res is not Bundle bundle)
            {
                GameLog.LogError($"audio banks: {bank} does not open: {request.error}");
                request.Dispose();
                continue;
            }
            // Held for the run, so the bank's bundle stays open while its clips may play.
            _held.Add(request);
            var folder = EventPrefix + Path.ChangeExtension(bank, null) + "/";
            var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            foreach (var asset in bundle.LoadAllAssets(typeof(AudioClip)))
                if (asset is AudioClip clip)
                {
                    _events[folder + clip.name] = clip;
                    clips[clip.name] = clip;
                    AudioEvents.current.AddSound(folder + clip.name, clip);
                }
            if (bundle.GetAllAssetNames().Contains(EventTableName) && bundle.LoadAsset(EventTableName, typeof(TextAsset)) is TextAsset table)
                GameLog.Log($"audio banks: {bank}: {AudioEvents.current.Load(table.text, clips.GetValueOrDefault, bank)} table events");
        }
        foreach (var old in previous) old.Dispose();
        GameLog.Log($"audio banks: {_events.Count} events");
    }

    static List<string> ReadBankList()
    {
        var banks = new List<string>();
        var text = BuiltInResources.Load<TextAsset>(BankListResource)?.text;
        if (text is null) return banks;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("the text is not a JSON array");
            foreach (var entry in doc.RootElement.EnumerateArray())
                if (entry.ValueKind == JsonValueKind.String && entry.GetString() is { Length: > 0 } name) banks.Add(name);
        }
        catch (JsonException e)
        {
            GameLog.LogError($"audio banks: \"{BankListResource}\" cannot be read: {e.Message}");
        }
        return banks;
    }
}
