using System.Text.Json.Serialization;

namespace Ludo.Server.Backend.UserData;

/// <summary>Who may read a user data entry: its owner only, or every player.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<UserDataPermission>))]
public enum UserDataPermission
{
    Private,
    Public,
}
