using Dapper;

namespace Ludo.Server.Backend.Storage;

/// <summary>Builds "column IN (@p0, @p1, ...)" with one parameter per value, the form both engines accept.</summary>
internal static class SqlList
{
    public static string In(string column, IEnumerable<string> values, DynamicParameters parameters, string prefix)
    {
        var names = new List<string>();
        foreach (var value in values)
        {
            var name = prefix + names.Count;
            parameters.Add(name, value);
            names.Add("@" + name);
        }
        return names.Count == 0 ? "1 = 0" : $"{column} IN ({string.Join(", ", names)})";
    }
}
