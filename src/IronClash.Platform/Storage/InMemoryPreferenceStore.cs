namespace IronClash.Platform.Storage;

/// <summary>A store that lives only as long as the process: tests, tools, and the fallback when no profile is installed.</summary>
public sealed class InMemoryPreferenceStore : PreferenceStoreBase
{
    private bool _savingDisabled;

    /// <param name="savingDisabled">Report saving as disabled (a stand-in for a profile that cannot be written).</param>
    public InMemoryPreferenceStore(bool savingDisabled = false) { _savingDisabled = savingDisabled; }

    public override bool SavingDisabled => _savingDisabled;

    /// <summary>Reports saving as failing or working from now on (tests stand in a full disk with it).</summary>
    public void ReportSavingDisabled(bool disabled) => _savingDisabled = disabled;

    protected override void Persist(string key, PreferenceValue value) { }
    protected override void Unpersist(string key) { }
}
