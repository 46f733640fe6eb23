using System.Text.Json.Serialization;

namespace Vantrel.Game.Content;

/// <summary>
/// The content files' types described at build time, so that reading the first file does not first inspect every
/// type by reflection and compile the code for it (most of a first track's read). <see cref="Content_File"/>'s
/// options still decide the names, comments, enums and unknown members.
/// </summary>
[JsonSerializable(typeof(Track_Data))]
[JsonSerializable(typeof(Car_Body))]
internal sealed partial class Content_Json : JsonSerializerContext;
