using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The progress part of the loading window: the bar with a marker at its filled end, the step text, a busy
/// indicator and the ribbon effect over the background. Main thread only.
/// </summary>
public class ProgressWindow : ViewBaseAOT
{
    private static readonly CompositeFormat PercentFormat = CompositeFormat.Parse("{0}[2c8a16]（{1}{2}）[-]");
    private static readonly CompositeFormat SizeFormat = CompositeFormat.Parse("{0}[2c8a16]（{1:f}MB/{2:f}MB）[-]");
    private const float RibbonAlpha = 0.7f;

    public Label? operationText;
    public ProgressBar? progressBar;
    public ProgressBar? progressBar2;
    public SceneObject? rotater;
    public string mOperationText = "";
    public bool mShowProgress;
    public Picture? textureBackground;
    public Sprite? follow;
    public SceneObject? piaodaiProxy;

    public override void OnAwakeOrlux()
    {
        operationText = FindComponentOrlux<Label>("Bottom/bar/curOperation");
        progressBar = FindComponentOrlux<ProgressBar>("Bottom/bar");
        rotater = Find("Rotation");
        textureBackground = FindComponentOrlux<Picture>("texture_bg");
        follow = FindComponentOrlux<Sprite>("Bottom/bar/spr_follow");

        piaodaiProxy = Find("proxy_effect_piaodai");
        if (piaodaiProxy != null)
        {
            var proxy = piaodaiProxy.GetComponent<RenderProxy>();
            if (proxy != null)
            {
                proxy.OnlyLowerQueue = true;
                proxy.DownTarget = textureBackground;
            }
            foreach (var r in piaodaiProxy.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                var m = r.Material;
                if (m != null) m.Color = m.Color.WithAlpha(RibbonAlpha);
            }
        }
    }

    public override void OnShowOrlux() { }

    /// <summary>The sink of all task progress: the bar, the marker and the step text as given.</summary>
    public void SetProgress(float progress, string tip)
    {
        if (progressBar != null) progressBar.Value = progress;
        UpdateFollowPos();
        if (operationText != null) operationText.Text = tip;
    }

    /// <summary>Counted progress: the bar at cur/max and the kept step text with a percentage or sizes.</summary>
    public void SetProgress(int cur, int max, bool percent1, int allCurrent, int all, bool percent2)
    {
        // A maximum of 0 has no meaning; show an empty bar rather than a NaN or a garbage percentage.
        var value = max > 0 ? (float)cur / max : 0f;
        if (progressBar != null) progressBar.Value = value;
        UpdateFollowPos();
        if (operationText == null) return;
        if (!mShowProgress)
            operationText.Text = mOperationText;
        else if (percent1)
            operationText.Text = string.Format(CultureInfo.InvariantCulture, PercentFormat, mOperationText, (int)(value * 100), "%");
        else
            operationText.Text = string.Format(CultureInfo.InvariantCulture, SizeFormat, mOperationText,
                cur * (1f / (1 << 20)), max * (1f / (1 << 20)));
    }

    /// <summary>Keeps the step text for the counted form; without numbers it is shown at once, with a full bar.</summary>
    public void SetOperatorText(string content, bool showProgress)
    {
        mOperationText = content;
        mShowProgress = showProgress;
        if (showProgress) return;
        if (operationText != null) operationText.Text = content;
        if (progressBar != null) progressBar.Value = 1f;
    }

    /// <summary>Puts the marker at the end of the filled part of the (centred) bar.</summary>
    public void UpdateFollowPos()
    {
        if (follow == null || progressBar == null) return;
        var fg = progressBar.Foreground;
        float w = fg != null ? fg.Width : 0;
        var x = progressBar.Node.LocalPosition.X;
        var v = progressBar.Value;
        var p = follow.Node.LocalPosition;
        follow.Node.LocalPosition = new Vector3(x - 0.5f * w + w * v, p.Y, p.Z);
    }

    public void Clear()
    {
        if (progressBar != null) progressBar.Value = 0f;
        if (progressBar2 != null) progressBar2.Node.SetActive(false);
    }

    public void OnUpdateStateChange_TAMRO(bool updating)
    {
        if (rotater != null) rotater.SetActive(updating);
    }

    /// <summary>Shows the ribbon half a second later (game time); nothing in the launcher starts it.</summary>
    public System.Collections.IEnumerator delayActive()
    {
        yield return Wait.Seconds(0.5f);
        if (piaodaiProxy != null) piaodaiProxy.SetActive(true);
    }
}
