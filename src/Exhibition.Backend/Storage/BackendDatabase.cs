/*
 * Builds one connection string from the data directory and hands out opened SQLite connections
 * with the same per-connection settings. The caller owns each connection it gets, and disposing it
 * returns it to the pool. Because pooled connections keep the file open, Delete empties the pool
 * before it removes files.
 */
using Microsoft.Data.Sqlite;

namespace Exhibition.Backend.Storage;

/// <summary>The SQLite file of one back end. Every caller opens its own (pooled) connection.</summary>
public sealed class BackendDatabase
{
    public const string FileName = "exhibition-backend.db";

    private readonly string connectionString;

    public BackendDatabase(string dataDirectory)
    {
        FilePath = Path.Combine(dataDirectory, FileName);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    public bool Exists => File.Exists(FilePath);

    public async Task<SqliteConnection> OpenAsync(CancellationToken ct = default)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct).ConfigureAwait(false);
        await using (var pragma = connection.CreateCommand())
        {
            // Both settings belong to the connection and not to the file, so each open applies
            // them again. The schema's REFERENCES and ON DELETE CASCADE rules act only while
            // foreign_keys is on.
            pragma.CommandText = "PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL;";
            await pragma.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        return connection;
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Removes the data base file and its journal files.</summary>
    public void Delete()
    {
        ReleasePooledConnections();
        foreach (var suffix in new[] { string.Empty, "-wal", "-shm", "-journal" })
        {
            var path = FilePath + suffix;
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
    }

    /// <summary>Lets go of this file's pooled connections so it is not held open after the back end stops.</summary>
    public void ReleasePooledConnections()
    {
        // This connection is never opened; its connection string only tells ClearPool which pool
        // to empty. Connections still in use are closed instead of pooled once their holders
        // dispose them.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
