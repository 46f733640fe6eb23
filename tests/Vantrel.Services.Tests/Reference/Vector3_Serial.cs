/*
 * Carries three floats in auto-properties, whose backing fields are serialized under names derived
 * from x, y and z.
 */
namespace Vantrel.Services.Tests.Reference;

[Serializable]
public class Vector3_Serial(float x, float y, float z)
{
    public float x { get; set; } = x;

    public float y { get; set; } = y;

    public float z { get; set; } = z;
}
