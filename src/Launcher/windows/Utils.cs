using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

/// <summary>
/// The start-up tasks' facade to the loading window: progress, the message box (plain or as a routine
/// that waits for the user's click), quitting, and an upper-case MD5 text. Main thread only.
/// </summary>
public static class Utils
{
    /// <summary>The loading window; set by the base initialisation, null until then.</summary>
    public static UILoadingWinView? loadingView;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "The MD5 text names resource packs; it is no security measure.")]
    private static readonly MD5 _md5 = System.Security.Cryptography.MD5.Create();
    private static readonly StringBuilder _sb = new(32);

    /// <summary>Moves the bar and sets the step text; dropped while no loading window is registered.</summary>
    public static void ShowProgress(float progress, string tip)
    {
        if (loadingView == null) return;
        loadingView.SetProgress(progress, tip);
    }

    /// <summary>Shows the box with the caller's actions and returns at once.</summary>
    public static void ShowAlert(string content, string okString, string cancelString, Action? okDelegate, Action? cancelDelegate)
    {
        if (NoWindowFor(content)) return;
        loadingView!.ShowMessageBox(content, okString, cancelString, okDelegate, cancelDelegate);
    }

    /// <summary>Shows the box with the caller's handle and returns at once.</summary>
    public static void ShowAlert(string content, string okString, string cancelString, Func<bool, bool>? handle)
    {
        if (NoWindowFor(content)) return;
        loadingView!.ShowMessageBox(content, okString, cancelString, handle);
    }

    /// <summary>
    /// Shows the box once and ends at its first advance after the first click on either button. The
    /// caller's action has run, inside the click, before the waiting routine goes on.
    /// </summary>
    public static IEnumerator ShowAlertYield(string content, string okString, string cancelString, Action? okDelegate, Action? cancelDelegate)
    {
        if (NoWindowFor(content))
            while (true) yield return null;
        var processing = true;
        loadingView!.ShowMessageBox(content, okString, cancelString,
            () =>
            {
                processing = false;
                okDelegate?.Invoke();
            },
            () =>
            {
                processing = false;
                cancelDelegate?.Invoke();
            });
        yield return null;
        while (processing) yield return null;
    }

    /// <summary>
    /// Shows the box once and ends after the first click, whatever the handle answers: a handle that
    /// answers false keeps the box open (and still receives later clicks), yet the wait is over.
    /// </summary>
    public static IEnumerator ShowAlertYield(string content, string okString, string cancelString, Func<bool, bool>? handle)
    {
        if (NoWindowFor(content))
            while (true) yield return null;
        var processing = true;
        loadingView!.ShowMessageBox(content, okString, cancelString,
            flag =>
            {
                processing = false;
                return handle?.Invoke(flag) ?? true;
            });
        yield return null;
        while (processing) yield return null;
    }

    // Without the loading window nobody can answer: say so instead of failing inside the caller's routine.
    // A wait on such a box never ends, as a box nobody clicks; the caller's callbacks never run.
    private static bool NoWindowFor(string content)
    {
        if (loadingView != null) return false;
        EngineConsole.Error($"Utils: no loading window to ask \"{content}\".");
        return true;
    }

    public static void HideLoadingWinView() => GUIManagerAOT.Instance!.Hide<UILoadingWinView>();

    /// <summary>Asks the application to end; no routine is resumed afterwards.</summary>
    public static void Quit() => Platform.Quit();

    /// <summary>MD5 of the UTF-8 bytes of the text, as 32 upper-case hexadecimal digits.</summary>
    public static string MD5(string input) => MD5(Encoding.UTF8.GetBytes(input));

    /// <summary>MD5 digest as 32 upper-case hexadecimal digits. Shares one hasher: not re-entrant.</summary>
    public static string MD5(byte[] input)
    {
        var digest = _md5.ComputeHash(input);
        _sb.Clear();
        foreach (var b in digest) _sb.Append(b.ToString("X2", CultureInfo.InvariantCulture));
        return _sb.ToString();
    }

    /// <summary>Replaces the stream's content with the bytes and rewinds it.</summary>
    public static void WriteMemoryStream(MemoryStream ms, byte[] bytes)
    {
        ms.SetLength(0);
        ms.Position = 0;
        ms.Write(bytes, 0, bytes.Length);
        ms.Position = 0;
    }
}
