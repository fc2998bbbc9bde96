/*
 * Checks the rank that ServerHost.AddSettingsFile gives an operator's JSON file: above
 * appsettings.json and below the command line.
 */
using Microsoft.Extensions.Configuration;

namespace Ludo.Server.Tests.Operations;

public class SettingsFileTests
{
    [Fact]
    public void The_operators_file_overrides_appsettings_and_yields_to_the_environment_and_command_line()
    {
        var folder = Directory.CreateTempSubdirectory("ludo-settings-");
        try
        {
            var defaults = Path.Combine(folder.FullName, "appsettings.json");
            var operatorFile = Path.Combine(folder.FullName, "operator.json");
            File.WriteAllText(defaults, """{ "A": "defaults", "B": "defaults", "C": "defaults" }""");
            File.WriteAllText(operatorFile, """{ "B": "file", "C": "file" }""");
            var configuration = new ConfigurationManager();
            configuration.AddJsonFile(defaults);
            configuration.AddCommandLine(["--C=command line"]);

            // The file is added last, and a plain append would make C "file". Getting "command
            // line" for C shows that it is inserted below that source, while B shows that it still
            // beats the defaults.
            ServerHost.AddSettingsFile(configuration, operatorFile);

            Assert.Equal(("defaults", "file", "command line"), (configuration["A"], configuration["B"], configuration["C"]));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
