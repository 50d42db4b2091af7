namespace Server.Accounts;

/// <summary>A password hash was asked for while every worker was busy and the queue was full.</summary>
public sealed class PasswordPoolFullException() : Exception("password hashing is busy");
