/*
 * The C side of the script host's bound calls. A managed function must never raise a Lua error
 * (lua_error longjmps, and a jump over managed frames corrupts the runtime), so the managed
 * bindings report a failure by returning the error marker and a message; these C functions call
 * them and raise that error once the managed code has returned. They also do the member lookup
 * of bound objects and classes, so a property read is one C call and one managed call.
 *
 * The library links against nothing: the host hands over the Lua entry points it already loaded,
 * so this works with whichever Lua library the runtime resolved, on any platform with a C compiler.
 */
#include <stddef.h>

#if defined(_WIN32)
#define EXPORT __declspec(dllexport)
#else
#define EXPORT __attribute__((visibility("default")))
#endif

typedef struct lua_State lua_State;
typedef int (*lua_CFunction)(lua_State *L);

#define REGISTRY_INDEX (-1000000 - 1000)
#define UPVALUE(i) (REGISTRY_INDEX - (i))
#define TYPE_NIL 0
#define TYPE_LIGHTUSERDATA 2
#define TYPE_STRING 4

/* The entries the host passes, in this order. */
struct lua_api {
    int (*gettop)(lua_State *L);
    void (*settop)(lua_State *L, int idx);
    void (*pushvalue)(lua_State *L, int idx);
    void (*rotate)(lua_State *L, int idx, int n);
    int (*type)(lua_State *L, int idx);
    void *(*touserdata)(lua_State *L, int idx);
    int (*rawget)(lua_State *L, int idx);
    void (*rawset)(lua_State *L, int idx);
    void (*concat)(lua_State *L, int n);
    int (*error)(lua_State *L);
    void (*where)(lua_State *L, int level);
    const char *(*tolstring)(lua_State *L, int idx, size_t *len);
    const char *(*pushfstring)(lua_State *L, const char *fmt, ...);
};

static struct lua_api api;
static void *error_marker;

#define API_ENTRIES (sizeof(struct lua_api) / sizeof(void *))

/* Takes the Lua entry points and the marker managed failures return first. Returns how many entries it expects. */
EXPORT int qmx_calls_init(void *const *entries, int count, void *marker)
{
    if (count != (int)API_ENTRIES)
        return (int)API_ENTRIES;
    void **slots = (void **)&api;
    for (int i = 0; i < count; i++)
        slots[i] = entries[i];
    error_marker = marker;
    return (int)API_ENTRIES;
}

/* Raises the message on top, marked with the script line that made the call, as error(msg, 2) does. */
static int raise_top(lua_State *L)
{
    if (api.type(L, -1) == TYPE_STRING) {
        api.where(L, 1);
        api.rotate(L, -2, 1);
        api.concat(L, 2);
    }
    return api.error(L);
}

/* The results of a managed function: passed on, or raised when they are the marker and a message. */
static int finish(lua_State *L, int n)
{
    if (n == 2 && api.type(L, -2) == TYPE_LIGHTUSERDATA && api.touserdata(L, -2) == error_marker)
        return raise_top(L);
    return n;
}

/* A bound function. Upvalues: the host, the managed function. */
EXPORT int qmx_call(lua_State *L)
{
    lua_CFunction f = (lua_CFunction)api.touserdata(L, UPVALUE(2));
    return finish(L, f(L));
}

/* __index of bound objects: (self, key). Upvalues: the host, methods, getters (managed functions). */
EXPORT int qmx_index(lua_State *L)
{
    api.settop(L, 2);
    api.pushvalue(L, 2);
    if (api.rawget(L, UPVALUE(2)) != TYPE_NIL)
        return 1;
    api.settop(L, 2);
    api.pushvalue(L, 2);
    if (api.rawget(L, UPVALUE(3)) != TYPE_LIGHTUSERDATA)
        return 1; /* nil: no such member */
    lua_CFunction g = (lua_CFunction)api.touserdata(L, -1);
    api.settop(L, 1);
    return finish(L, g(L));
}

/* __index of bound classes' tables (functions live in the table itself). Upvalues: the host, getters. */
EXPORT int qmx_static_index(lua_State *L)
{
    api.settop(L, 2);
    if (api.rawget(L, UPVALUE(2)) != TYPE_LIGHTUSERDATA)
        return 1;
    lua_CFunction g = (lua_CFunction)api.touserdata(L, -1);
    api.settop(L, 0);
    return finish(L, g(L));
}

/* Looks up the setter of the key at 2; leaves the stack as it found it. */
static lua_CFunction setter_of(lua_State *L)
{
    lua_CFunction s = NULL;
    api.pushvalue(L, 2);
    if (api.rawget(L, UPVALUE(2)) == TYPE_LIGHTUSERDATA)
        s = (lua_CFunction)api.touserdata(L, -1);
    api.settop(L, 3);
    return s;
}

static int is_getter(lua_State *L)
{
    api.pushvalue(L, 2);
    int found = api.rawget(L, UPVALUE(3)) != TYPE_NIL;
    api.settop(L, 3);
    return found;
}

static int read_only(lua_State *L)
{
    const char *name = api.tolstring(L, UPVALUE(4), NULL);
    const char *key = api.tolstring(L, 2, NULL);
    api.pushfstring(L, "%s.%s is read-only", name, key);
    return raise_top(L);
}

/* __newindex of bound objects: (self, key, value). Upvalues: the host, setters, getters, the type name. */
EXPORT int qmx_newindex(lua_State *L)
{
    api.settop(L, 3);
    lua_CFunction s = setter_of(L);
    if (s != NULL) {
        api.rotate(L, 2, -1); /* (self, value, key) */
        api.settop(L, 2);
        finish(L, s(L));
        return 0;
    }
    if (is_getter(L))
        return read_only(L);
    const char *name = api.tolstring(L, UPVALUE(4), NULL);
    const char *key = api.tolstring(L, 2, NULL);
    api.pushfstring(L, "%s has no member '%s'", name, key);
    return raise_top(L);
}

/* __newindex of bound classes' tables: a setter, a read-only error, or a plain field of the table. */
EXPORT int qmx_static_newindex(lua_State *L)
{
    api.settop(L, 3);
    lua_CFunction s = setter_of(L);
    if (s != NULL) {
        api.rotate(L, 1, -2); /* (value, table, key) */
        api.settop(L, 1);
        finish(L, s(L));
        return 0;
    }
    if (is_getter(L))
        return read_only(L);
    api.rawset(L, 1);
    return 0;
}
