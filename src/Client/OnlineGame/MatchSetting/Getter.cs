/*
 * Requests the competition setting when the component starts and copies the description and both
 * dates, converted by PersianDate, into the labels that the factory supplied.
 */
using System.Text.Json;
using Engine;
using Engine.Nodes;
using WebRequestManager.Scripts;

namespace OnlineGame.MatchSetting;

/// <summary>Fills the setting panel from "Setting/GetSetting"; a failed or unreadable reply leaves the template's texts.</summary>
public sealed class Getter(InputData inputData) : Component
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true, IncludeFields = true };

    protected override void Start() => Http.Get(HttpServerConfig.GetUrl("Setting/GetSetting"), r => Fill(r.Text), null);

    public void Fill(string reply)
    {
        // The reply can arrive after the player has closed the panel, when the labels are gone.
        if (IsDestroyed) return;
        Model? model;
        try { model = JsonSerializer.Deserialize<Model>(reply, Json); }
        catch (JsonException e)
        {
            Log.Warn($"The competition setting could not be read: {e.Message}");
            return;
        }
        // A body of just "null" is valid JSON and gives no exception, only a null model.
        if (model == null) return;
        inputData.description.Value = model.description ?? "";
        inputData.end.Value = PersianDate.Convert(model.endTime);
        inputData.start.Value = PersianDate.Convert(model.startTime);
    }
}
