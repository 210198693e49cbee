// A role ID is a pointer-sized signed integer chosen by the host.
global using RoleID = nint;
