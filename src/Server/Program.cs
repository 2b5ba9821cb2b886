using Server;

// dotnet run --project src/Server -- --port 5080 --data server-data/services.db     (SQLite: one machine)
// dotnet run --project src/Server -- --port 5080 --store "Host=...;Database=...;Username=..."
//     (PostgreSQL: several instances on one database; the password only from PGPASSWORD in the environment)
// The admin key comes from configuration only (Server__AdminKey in the environment, or appsettings); none by default.
return GameServer.Run(args);

/// <summary>The entry point, named for the in-process test host.</summary>
public partial class Program;
