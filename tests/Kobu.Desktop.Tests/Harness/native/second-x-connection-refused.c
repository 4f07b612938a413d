/* Preloaded into the game: the first connection to an X server goes through, every later one is
 * refused. The display check at start-up gets its answer, and then the window library finds the
 * display gone, as happens when a loaded X server drops connections for a moment. */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <errno.h>
#include <string.h>
#include <sys/socket.h>
#include <sys/un.h>

static int x_connections;

int connect(int fd, const struct sockaddr *addr, socklen_t len)
{
    static int (*real_connect)(int, const struct sockaddr *, socklen_t);
    if (!real_connect)
        real_connect = (int (*)(int, const struct sockaddr *, socklen_t))dlsym(RTLD_NEXT, "connect");
    if (addr && addr->sa_family == AF_UNIX) {
        const struct sockaddr_un *unix_addr = (const struct sockaddr_un *)addr;
        const char *path = unix_addr->sun_path[0] ? unix_addr->sun_path : unix_addr->sun_path + 1;
        if (strstr(path, ".X11-unix/X") && x_connections++ > 0) {
            errno = ECONNREFUSED;
            return -1;
        }
    }
    return real_connect(fd, addr, len);
}
