global using RoleID = nint;
