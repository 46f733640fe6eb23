/*
 * Keeps split times in a list field that is serialized under its own name.
 */
namespace Vantrel.Services.Tests.Reference;

[Serializable]
public class Zwischenzeiten
{
    public List<float> zeiten_list = new();
}
