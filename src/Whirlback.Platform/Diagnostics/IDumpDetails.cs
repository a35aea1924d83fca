using System.Text.Json;

namespace Whirlback.Platform.Diagnostics;

/// <summary>A component whose dump needs more than its simple fields (a list, references by name).</summary>
public interface IDumpDetails
{
    /// <summary>Writes extra properties into the component's open dump object.</summary>
    void WriteDumpDetails(Utf8JsonWriter json);
}
