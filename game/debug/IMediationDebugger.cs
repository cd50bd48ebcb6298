namespace App.Debugging;

/// <summary>Opens the advertisement SDK's own mediation debugger screen (its state, units, retries, last errors, the masked key).</summary>
public interface IMediationDebugger
{
    void ShowMediationDebugger();
}
