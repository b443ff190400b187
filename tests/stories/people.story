# From the home room: the friend button opens the follow lists (following with its recommendation cell, the
# followers, the visitors), then the user search finds people by nickname and one is followed from her room, who
# then heads the following list; back home, the feed button opens the outfit feed with its cards.
#! after first-start.story
#! service sample-account
timeout 120
wait-scene 05 World
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait 0.6
tap-text OK
wait 0.5
tap-text Friends
wait-log follower/get_following_list
wait-text Mimi
wait 2
shot follow.png
tap-text +2
wait-log follower/receive_money
wait-text Mimi gave you 2 acorns
wait 0.8
tap-text OK
wait 0.8
tap-text Followers
wait-log follower/get_follower_list
wait 1.5
tap-text Gift
wait-log follower/send_money
wait-text You gave Chika 1 acorn
wait 0.8
tap-text OK
wait 0.8
tap-text Visitors
wait-log room/get_touched_list
wait-text Sora
wait 1
tap-text Receive all
wait-log room/receive_touched_money
wait 0.4
shot visitors.png
wait 5
tap-name SearchUser
wait-text Search by nickname
wait 0.8
type Mi
key enter
wait-log follower/search_user_list
wait 2
shot search-user.png
# One of them followed from her room; back on the lists the visitors still show, and the following list has her.
tap-text Emi
wait-log room/visit
wait-text Emi's feed
wait 2
tap-name Follow
wait-text You're now following them!
wait 0.6
tap-text OK
wait 0.6
key back
wait 1.5
key back
wait 1.5
wait-text Sora
tap-text Following
wait-log follower/get_following_list
wait 1.5
wait-text Emi
shot following-back.png
key back
wait 1.5
tap-name OOTD
wait-log coordination/get_list_by_recommendation
wait 2
tap-text Popular
wait-log coordination/get_all_list
wait 3
shot ootd.png
quit
