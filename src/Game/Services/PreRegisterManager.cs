using System.Collections;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;
using Sideways.Engine.Web;

namespace Sideways.Game.Services;

/// <summary>
/// Asks the maker's status endpoint whether a pre-registration campaign runs and, if so, shows the panel whose
/// button opens the campaign's link. Once the player opened the panel (<see cref="panelac"/>) the game stops asking.
/// Any failure (no network, an HTTP error, a reply of the wrong form, a link that is not http or https) shows
/// nothing and says nothing to the player; the log tells why.
/// </summary>
public sealed class PreRegisterManager : Component
{
    public const string PanelOpenedKey = "panelacildi";
    private const string Channel = "prereg";

    public SceneObject? preRegisterPanel;
    public Button? preRegisterButton;

    /// <summary>The status endpoint; set from the deployment settings when the panel is built ("" switches the check off).</summary>
    public string apiUrl = "";

    /// <summary>Seconds the status request may take.</summary>
    public float timeoutSeconds = 10f;

    public string preRegisterLink = "";

    /// <summary>The request of this scene start, or null when none was made.</summary>
    public WebRequest? Request { get; private set; }

    private bool _listening;

    protected override void OnStart()
    {
        int opened = Context.Preferences.GetInt(PanelOpenedKey, 0);
        preRegisterPanel?.SetActive(false);
        if (opened == 1) return;
        if (string.IsNullOrEmpty(apiUrl))
        {
            Log.Info(Channel, "No pre-registration status address is set; the check is off.");
            return;
        }
        StartRoutine(CheckStatus());
    }

    /// <summary>Records that the panel was opened: later starts make no status check.</summary>
    public void panelac() => Context.Preferences.SetInt(PanelOpenedKey, 1);

    private IEnumerator CheckStatus()
    {
        var request = WebRequest.Get(Context, apiUrl, TimeSpan.FromSeconds(timeoutSeconds));
        Request = request;
        yield return new WaitUntil(() => request.IsDone);
        if (request.Result != WebRequestResult.Success)
        {
            Log.Info(Channel, $"Pre-registration status not available: {request.Error}");
            yield break;
        }
        if (!PreRegisterData.TryParse(request.Text, out var data, out var error))
        {
            Log.Warning(Channel, $"Pre-registration status ignored: {error}");
            yield break;
        }
        if (data.is_active != 1) yield break;
        if (!LinkOpener.IsAllowed(data.pre_register_link, out var reason, Uri.UriSchemeHttp, Uri.UriSchemeHttps))
        {
            Log.Warning(Channel, $"Pre-registration campaign ignored: its link is not usable ({reason}).");
            yield break;
        }
        preRegisterLink = data.pre_register_link;
        preRegisterPanel?.SetActive(true);
        if (preRegisterButton != null && !_listening)
        {
            _listening = true;
            preRegisterButton.OnClick.AddListener(OpenPreRegisterLink);
        }
    }

    /// <summary>Opens the campaign's link in the browser.</summary>
    public void OpenPreRegisterLink() => LinkOpener.Of(Context).Open(preRegisterLink);
}
