/*
 * Serializes through the backing fields of its auto-properties, so property names and order shape
 * the bytes.
 */
namespace Vantrel.Services.Tests.Reference;

[Serializable]
public class Track_Stats
{
    public int Gold_Count { get; set; }

    public int Silber_Count { get; set; }

    public int Bronze_Count { get; set; }

    public int Normal_Count { get; set; }
}
