using System.Diagnostics.CodeAnalysis;

// The one helper every storage query goes through: callers hand it constant SQL text and put every
// value in as a parameter, so no outside input reaches the text. The rule can't see past the helper.
[assembly: SuppressMessage("Security", "CA2100", Scope = "member",
    Target = "~M:Vantoro.Board.Storage.SqlBoardStore.Command(System.Data.Common.DbConnection,System.Data.Common.DbTransaction,System.String,System.ValueTuple{System.String,System.Object}[])~System.Data.Common.DbCommand",
    Justification = "constant SQL; values are parameters")]
