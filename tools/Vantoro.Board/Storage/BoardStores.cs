namespace Vantoro.Board.Storage;

public static class BoardStores
{
    /// <summary>The store the options name; its tables are made by <see cref="IBoardStore.InitializeAsync"/>.</summary>
    public static IBoardStore Create(BoardOptions options) => options.Store switch
    {
        BoardOptions.PostgresStore => new PostgresBoardStore(options.ConnectionString!),
        _ => new SqliteBoardStore(options.DatabasePath),
    };
}
