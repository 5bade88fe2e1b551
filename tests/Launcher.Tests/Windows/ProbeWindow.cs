namespace Launcher.Tests.Windows;

/// <summary>A window that records every hook the cycle calls.</summary>
public class ProbeWindow : ViewBaseAOT
{
    public readonly List<string> Calls = new();

    public int Count(string hook) => Calls.Count(c => c == hook);

    public override void OnAwakeOrlux() => Calls.Add("awake");
    public override void OnStart_TAMRO() => Calls.Add("start");
    public override void OnShowOrlux() => Calls.Add("show");
    public override bool OnHideOrlux() { Calls.Add("hide"); return false; }
    public override void BindListeners_TAMRO() => Calls.Add("bind");
    public override void RemoveListeners() => Calls.Add("remove");
    public override void ShowPage(int page) => Calls.Add($"page {page}");
    public Action<object>? Clicked;
    public override void OnClickButtons(object go) => Clicked?.Invoke(go);
}

/// <summary>A second window type, and one derived from the first.</summary>
public class OtherWindow : ProbeWindow { }

public class DerivedProbeWindow : ProbeWindow { }
