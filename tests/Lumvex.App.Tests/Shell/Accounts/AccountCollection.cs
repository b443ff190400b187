namespace Lumvex.App.Tests.Shell.Accounts;

/// <summary>The app object, the settings store, the servers and the selection group are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AccountCollection
{
    public const string Name = "Account flow";
}
